#shader "Painter/EraseShader"
#queue 3000
#blend erase-alpha
// Eraser stamps of the GPU canvas: the tile keeps its colour and loses the brush's alpha.
#vertex sprite
#fragment
in vec2 uv;
in vec4 tint;
uniform sampler2D texture0;
uniform vec4 _Color;
out vec4 finalColor;
void main() {
    finalColor = texture(texture0, uv) * tint * _Color;
}
