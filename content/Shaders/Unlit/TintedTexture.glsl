#shader "Unlit/TintedTextureShader"
#shader "Tiko.ToolKit/Effects.PostProcessing/Glow2D/AccumulationShader"
#queue 3000
#blend alpha
#tag AlphaFollowsTint true
#tag ClearWhereTexture true
// A texture tinted by _Color; _FadeAmount (0..1, default 0) fades it out, and the
// FLASH keyword mixes the picture toward _FlashColor by _FlashAmount. The glow's history is laid
// over its new picture with it, _Color's alpha being the trail's strength.
#vertex sprite
#fragment
in vec2 uv;
in vec4 tint;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform float _FadeAmount;
#ifdef FLASH
uniform vec4 _FlashColor;
uniform float _FlashAmount;
#endif
out vec4 finalColor;
void main() {
    vec4 c = texture(texture0, uv) * tint * _Color;
#ifdef FLASH
    c.rgb = mix(c.rgb, _FlashColor.rgb, clamp(_FlashAmount, 0.0, 1.0));
#endif
    c.a *= 1.0 - clamp(_FadeAmount, 0.0, 1.0);
    finalColor = c;
}
