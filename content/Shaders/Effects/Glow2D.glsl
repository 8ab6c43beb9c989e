#shader "Tiko.ToolKit/Effects.PostProcessing/Glow2D/GlowShader"
#queue 3000
#blend premultiplied
// The blurred glow picture over the content, tinted by _Color. The picture was drawn over
// transparent black, so its colour is already premultiplied by its coverage. _AlphaScale scales
// the glow; _Additivity (0..1) moves the blend from plain alpha blending (0) to adding the glow's
// light on top (1) by shrinking the alpha that covers what lies below.
#vertex sprite
#fragment
in vec2 uv;
in vec4 tint;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform float _Additivity;
uniform float _AlphaScale;
out vec4 finalColor;
void main() {
    vec4 c = texture(texture0, uv) * _Color * _AlphaScale;
    finalColor = vec4(c.rgb, clamp(c.a, 0.0, 1.0) * (1.0 - clamp(_Additivity, 0.0, 1.0)));
}
