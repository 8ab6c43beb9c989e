#shader "Map/Color Wipe"
#queue 3000
#blend alpha
// A picture tinted by two colours that meet at _Slider across its width: _ColorLeft left of it,
// _ColorRight right of it (0 shows only the right colour, 1 only the left), times the vertex colour
// and _Color. Moving _Slider wipes one colour over the other; the seam is a pixel soft.
#vertex sprite
#fragment
in vec2 uv;
in vec2 texcoord;
in vec4 tint;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform vec4 _ColorLeft;
uniform vec4 _ColorRight;
uniform float _Slider;
out vec4 finalColor;
void main() {
    float seam = max(fwidth(texcoord.x), 1e-5);
    float left = clamp((_Slider - texcoord.x) / seam + 0.5, 0.0, 1.0);
    finalColor = texture(texture0, uv) * tint * _Color * mix(_ColorRight, _ColorLeft, left);
}
