#shader "Sprites/Masked"
#queue 3000
#blend alpha
#tag AlphaFollowsTint true
// A sprite shown only where its mask shows: the picture times the renderer's colour times _Color, times the
// alpha of _MaskTex laid over _MaskRect (in world units: x, y of the lower-left corner, width, height). Outside
// the rectangle nothing is drawn. A mask effect hands the rectangle and the texture over each frame.
#vertex sprite
#fragment
in vec2 uv;
in vec4 tint;
in vec3 worldPos;
uniform sampler2D texture0;
uniform sampler2D _MaskTex;
uniform vec4 _MaskRect;
uniform vec4 _Color;
out vec4 finalColor;
void main() {
    vec2 m = (worldPos.xy - _MaskRect.xy) / max(_MaskRect.zw, vec2(1e-6));
    float inside = step(0.0, m.x) * step(0.0, m.y) * step(m.x, 1.0) * step(m.y, 1.0);
    float mask = texture(_MaskTex, clamp(m, 0.0, 1.0)).a;
    vec4 c = texture(texture0, uv) * tint * _Color;
    c.a *= mask * inside;
    finalColor = c;
}
