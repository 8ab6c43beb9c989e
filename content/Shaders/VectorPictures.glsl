// Vector pictures (SVG, rasterised when they load): the picture times its vertex colour and _Color.
// The plain members are drawn as opaque shapes are: their coverage comes from the picture alone
// and the tints' alpha is left out, so only the Alpha members fade. The Mask members also clip to
// a scene rectangle _PosSize (x, y its lower-left corner, z, w its size; a zero size clips
// nothing) and multiply by _MaskTex stretched over it (red times alpha; unset: white).
// "Complex" and "LinearAtlas" were two ways of filling shapes with gradients; drawn from a
// rasterised picture they look the same.
#queue 3000
#blend alpha
#tag OptionalTextures _MaskTex
#shader "SVG/Complex/Default"
#shader "SVG/LinearAtlas/Default"
#shader "SVG/Complex/Alpha" TINT_ALPHA
#shader "SVG/LinearAtlas/Alpha" TINT_ALPHA
#shader "SVG/Complex/Mask" MASKED
#shader "SVG/LinearAtlas/Mask" MASKED
#shader "SVG/Complex/MaskAlpha" MASKED TINT_ALPHA
#shader "SVG/LinearAtlas/MaskAlpha" MASKED TINT_ALPHA
#shader "SVG/Complex/Mask_Color" MASKED TINT_ALPHA
#vertex sprite
#fragment
in vec2 uv;
in vec4 tint;
in vec3 worldPos;
uniform sampler2D texture0;
uniform vec4 _Color;
#ifdef MASKED
uniform vec4 _PosSize;
uniform sampler2D _MaskTex;
#endif
out vec4 finalColor;

void main() {
    vec4 picture = texture(texture0, uv);
    vec4 tints = tint * _Color;
#ifdef TINT_ALPHA
    vec4 c = picture * tints;
#else
    vec4 c = vec4(picture.rgb * tints.rgb, picture.a);
#endif
#ifdef MASKED
    if (_PosSize.z > 0.0 && _PosSize.w > 0.0) {
        vec2 m = (worldPos.xy - _PosSize.xy) / _PosSize.zw;
        if (m.x < 0.0 || m.y < 0.0 || m.x > 1.0 || m.y > 1.0) discard;
#ifndef _MaskTex_UNSET
        vec4 mask = texture(_MaskTex, m);
        c.a *= mask.r * mask.a;
#endif
    }
#endif
    finalColor = c;
}
