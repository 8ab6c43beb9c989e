#shader "Tiko.ToolKit/Effects.PostProcessing/Shadow2D/Caster"
#queue 3000
#blend premultiplied
// A caster's silhouette, drawn by a shadow plane's camera in place of the caster's own look: black,
// with the coverage of its texture and colour, weakened by the fade in _Shadow2D_Fade (0: full
// shadow, 1: none). A fade below 0 means the light cannot throw this caster's shadow: nothing drawn.
// Black needs no premultiplying; the blend adds the coverage to the target's alpha (a + d * (1 - a)), so
// a plane's texture, or in filter mode the frame it darkens, holds the silhouettes' coverage there.
#vertex sprite
#fragment
in vec2 uv;
in vec4 tint;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform float _Shadow2D_Fade;
out vec4 finalColor;
void main() {
    if (_Shadow2D_Fade < 0.0) discard;
    float coverage = texture(texture0, uv).a * tint.a * _Color.a;
    finalColor = vec4(0.0, 0.0, 0.0, coverage * (1.0 - clamp(_Shadow2D_Fade, 0.0, 1.0)));
}
