#shader "Painter/CanvasTransparentShader"
#queue 3000
#blend alpha
// A canvas tile: its texture, tinted by _Color, over what lies behind it.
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
