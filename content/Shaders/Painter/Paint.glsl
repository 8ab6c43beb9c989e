#shader "Painter/PaintShader"
#queue 3000
#blend over
// Paint stamps of the GPU canvas: the brush texture tinted by the brush colour, laid over the
// tile with its alpha building up as coverage.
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
