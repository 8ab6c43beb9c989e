// The 2D picture shaders: every member of the picture family, named "Family/ALPHA/COLOUR/Effect".
// ALPHA: RGBA, the picture holds its own alpha; RGB+A, its alpha is also multiplied by the separate
// alpha texture _MainTex_Alpha. COLOUR: T, the picture as it is; TC, times the constant colour
// _Color; TV, times the vertex colour (a sprite renderer's colour); TVC, both. Every member also
// multiplies its alpha by _AlphaMap (a cut shape, as for wedges). An alpha texture reads as its red
// times its alpha, so grey-scale and alpha-only pictures both work; an unset one reads white, and
// then its sample is left out (the engine picks the variant).
// The effects:
//   Blend: Alpha              the tinted picture, alpha-blended
//   Color: Silhouette Alpha   a flat colour (the tints; white with none) inside the picture's alpha
//   Color: HSV                the tinted picture with its hue turned by _H (in turns, wrapping) and
//                             _S and _V added to saturation and value (0: unchanged)
//   Compose: Outline          the tinted picture over a rim of _OutlineColor, _OutlineSize texels of the
//                             picture wide, found from 4 neighbours (8 when _Use8Samples is 1);
//                             _TexInfluence (0..1) mixes the rim toward the colour of the picture it rings.
//                             The rim is drawn inside the picture's quad: leave it a margin.
//   Light: Point              the tinted picture lit by the scene's point light: the globals _LightPosSize
//                             (position, 1 / range²) and _LightColor (rgb, intensity), which a light's
//                             feeder sets; it brightens and warms the picture toward the light's colour,
//                             fading to nothing at the range. Distances are taken in the scene's plane:
//                             a flat picture is lit alike at any depth. With no light the picture is as is.
// Also here, with looks of the same kind: "Unlit/AlphaSelfIllumWithFade" (the picture times _Color
// and the vertex colour) and "Unlit/AndroidTransparentMarlo" (the picture with _Color's colour
// added, its alpha times _Color's: black leaves the picture as it is).
#queue 3000
#blend alpha
#tag OptionalTextures _AlphaMap _MainTex_Alpha
// The alpha is the picture's times others, so a draw changes nothing where the picture is clear; the
// outline's rim is drawn around the picture, where it is clear.
#tag ClearWhereTexture true unless OUTLINE
#shader "TikoUber/RGBA/T/Blend: Alpha" BLEND
#shader "TikoUber/RGBA/TC/Blend: Alpha" BLEND CONSTANT_COLOR
#shader "TikoUber/RGBA/TV/Blend: Alpha" BLEND VERTEX_COLOR
#shader "TikoUber/RGBA/TVC/Blend: Alpha" BLEND VERTEX_COLOR CONSTANT_COLOR
#shader "TikoUber/RGB+A/T/Blend: Alpha" BLEND SEPARATE_ALPHA
#shader "TikoUber/RGB+A/TC/Blend: Alpha" BLEND SEPARATE_ALPHA CONSTANT_COLOR
#shader "TikoUber/RGB+A/TV/Blend: Alpha" BLEND SEPARATE_ALPHA VERTEX_COLOR
#shader "TikoUber/RGB+A/TVC/Blend: Alpha" BLEND SEPARATE_ALPHA VERTEX_COLOR CONSTANT_COLOR
#shader "TikoUber/RGBA/T/Color: Silhouette Alpha" SILHOUETTE
#shader "TikoUber/RGBA/TC/Color: Silhouette Alpha" SILHOUETTE CONSTANT_COLOR
#shader "TikoUber/RGBA/TV/Color: Silhouette Alpha" SILHOUETTE VERTEX_COLOR
#shader "TikoUber/RGBA/TVC/Color: Silhouette Alpha" SILHOUETTE VERTEX_COLOR CONSTANT_COLOR
#shader "TikoUber/RGB+A/T/Color: Silhouette Alpha" SILHOUETTE SEPARATE_ALPHA
#shader "TikoUber/RGB+A/TC/Color: Silhouette Alpha" SILHOUETTE SEPARATE_ALPHA CONSTANT_COLOR
#shader "TikoUber/RGB+A/TV/Color: Silhouette Alpha" SILHOUETTE SEPARATE_ALPHA VERTEX_COLOR
#shader "TikoUber/RGB+A/TVC/Color: Silhouette Alpha" SILHOUETTE SEPARATE_ALPHA VERTEX_COLOR CONSTANT_COLOR
#shader "TikoUber/RGBA/T/Color: HSV" HSV
#shader "TikoUber/RGBA/TC/Color: HSV" HSV CONSTANT_COLOR
#shader "TikoUber/RGBA/TV/Color: HSV" HSV VERTEX_COLOR
#shader "TikoUber/RGBA/TVC/Color: HSV" HSV VERTEX_COLOR CONSTANT_COLOR
#shader "TikoUber/RGB+A/T/Color: HSV" HSV SEPARATE_ALPHA
#shader "TikoUber/RGB+A/TC/Color: HSV" HSV SEPARATE_ALPHA CONSTANT_COLOR
#shader "TikoUber/RGB+A/TV/Color: HSV" HSV SEPARATE_ALPHA VERTEX_COLOR
#shader "TikoUber/RGB+A/TVC/Color: HSV" HSV SEPARATE_ALPHA VERTEX_COLOR CONSTANT_COLOR
#shader "TikoUber/RGBA/T/Compose: Outline" OUTLINE
#shader "TikoUber/RGBA/TC/Compose: Outline" OUTLINE CONSTANT_COLOR
#shader "TikoUber/RGBA/TV/Compose: Outline" OUTLINE VERTEX_COLOR
#shader "TikoUber/RGBA/TVC/Compose: Outline" OUTLINE VERTEX_COLOR CONSTANT_COLOR
#shader "TikoUber/RGB+A/T/Compose: Outline" OUTLINE SEPARATE_ALPHA
#shader "TikoUber/RGB+A/TC/Compose: Outline" OUTLINE SEPARATE_ALPHA CONSTANT_COLOR
#shader "TikoUber/RGB+A/TV/Compose: Outline" OUTLINE SEPARATE_ALPHA VERTEX_COLOR
#shader "TikoUber/RGB+A/TVC/Compose: Outline" OUTLINE SEPARATE_ALPHA VERTEX_COLOR CONSTANT_COLOR
#shader "TikoUber/RGBA/T/Light: Point" BLEND LIGHT
#shader "TikoUber/RGBA/TC/Light: Point" BLEND LIGHT CONSTANT_COLOR
#shader "TikoUber/RGBA/TV/Light: Point" BLEND LIGHT VERTEX_COLOR
#shader "TikoUber/RGBA/TVC/Light: Point" BLEND LIGHT VERTEX_COLOR CONSTANT_COLOR
#shader "TikoUber/RGB+A/T/Light: Point" BLEND LIGHT SEPARATE_ALPHA
#shader "TikoUber/RGB+A/TC/Light: Point" BLEND LIGHT SEPARATE_ALPHA CONSTANT_COLOR
#shader "TikoUber/RGB+A/TV/Light: Point" BLEND LIGHT SEPARATE_ALPHA VERTEX_COLOR
#shader "TikoUber/RGB+A/TVC/Light: Point" BLEND LIGHT SEPARATE_ALPHA VERTEX_COLOR CONSTANT_COLOR
#shader "Unlit/AlphaSelfIllumWithFade" BLEND VERTEX_COLOR CONSTANT_COLOR
#shader "Unlit/AndroidTransparentMarlo" BLEND ADD_COLOR
#vertex sprite
#fragment
in vec2 uv;
in vec4 tint;
#ifdef LIGHT
in vec3 worldPos;
#endif
uniform sampler2D texture0;
uniform sampler2D _AlphaMap;
#ifdef SEPARATE_ALPHA
uniform sampler2D _MainTex_Alpha;
#endif
#if defined(CONSTANT_COLOR) || defined(ADD_COLOR)
uniform vec4 _Color;
#endif
#ifdef HSV
uniform float _H;
uniform float _S;
uniform float _V;
#endif
#ifdef OUTLINE
uniform vec4 _OutlineColor;
uniform float _OutlineSize;
uniform float _Use8Samples;
uniform float _TexInfluence;
#endif
#ifdef LIGHT
uniform vec4 _LightPosSize;
uniform vec4 _LightColor;
#endif
out vec4 finalColor;

float alphaOf(vec4 t) { return t.r * t.a; }

// The picture at a point, its alpha completed by the alpha textures.
vec4 picture(vec2 at) {
    vec4 c = texture(texture0, at);
#if defined(SEPARATE_ALPHA) && !defined(_MainTex_Alpha_UNSET)
    c.a *= alphaOf(texture(_MainTex_Alpha, at));
#endif
#ifndef _AlphaMap_UNSET
    c.a *= alphaOf(texture(_AlphaMap, at));
#endif
    return c;
}

vec4 tinted(vec4 c) {
#ifdef VERTEX_COLOR
    c *= tint;
#endif
#ifdef CONSTANT_COLOR
    c *= _Color;
#endif
#ifdef ADD_COLOR
    c = vec4(min(c.rgb + _Color.rgb, vec3(1.0)), c.a * _Color.a);
#endif
    return c;
}

#ifdef HSV
vec3 toHsv(vec3 c) {
    vec4 k = vec4(0.0, -1.0 / 3.0, 2.0 / 3.0, -1.0);
    vec4 p = mix(vec4(c.bg, k.wz), vec4(c.gb, k.xy), step(c.b, c.g));
    vec4 q = mix(vec4(p.xyw, c.r), vec4(c.r, p.yzx), step(p.x, c.r));
    float d = q.x - min(q.w, q.y);
    return vec3(abs(q.z + (q.w - q.y) / (6.0 * d + 1e-10)), d / (q.x + 1e-10), q.x);
}

vec3 toRgb(vec3 c) {
    vec3 p = abs(fract(c.xxx + vec3(1.0, 2.0 / 3.0, 1.0 / 3.0)) * 6.0 - 3.0);
    return c.z * mix(vec3(1.0), clamp(p - 1.0, 0.0, 1.0), c.y);
}
#endif

#ifdef OUTLINE
// The most opaque neighbour at the outline's distance: its colour and alpha.
vec4 ring(vec2 at) {
    vec2 reach = _OutlineSize / vec2(textureSize(texture0, 0));
    vec4 best = vec4(0.0);
    vec2 dirs[8] = vec2[8](vec2(1.0, 0.0), vec2(-1.0, 0.0), vec2(0.0, 1.0), vec2(0.0, -1.0),
                           vec2(0.7071, 0.7071), vec2(-0.7071, 0.7071), vec2(0.7071, -0.7071), vec2(-0.7071, -0.7071));
    int count = _Use8Samples > 0.5 ? 8 : 4;
    for (int i = 0; i < count; i++) {
        vec4 n = picture(at + dirs[i] * reach);
        if (n.a > best.a) best = n;
    }
    return best;
}
#endif

void main() {
    vec4 c = tinted(picture(uv));
#ifdef SILHOUETTE
    c.rgb = tinted(vec4(1.0)).rgb;
#endif
#ifdef HSV
    vec3 hsv = toHsv(c.rgb);
    hsv.x = fract(hsv.x + _H);
    hsv.y = clamp(hsv.y + _S, 0.0, 1.0);
    hsv.z = clamp(hsv.z + _V, 0.0, 1.0);
    c.rgb = toRgb(hsv);
#endif
#ifdef OUTLINE
    vec4 near = ring(uv);
    float rimA = near.a * _OutlineColor.a;
    vec3 rim = mix(_OutlineColor.rgb, near.rgb, clamp(_TexInfluence, 0.0, 1.0));
    // The picture over its rim, in straight alpha.
    float a = c.a + rimA * (1.0 - c.a);
    c.rgb = a > 0.0 ? (c.rgb * c.a + rim * rimA * (1.0 - c.a)) / a : c.rgb;
    c.a = a;
#endif
#ifdef LIGHT
    vec2 d = worldPos.xy - _LightPosSize.xy;
    float reach = clamp(1.0 - dot(d, d) * _LightPosSize.w, 0.0, 1.0);
    vec3 glow = _LightColor.rgb * (_LightColor.a * reach * reach);
    c.rgb = min(c.rgb * (vec3(1.0) + glow) + glow * 0.25, vec3(1.0));
#endif
    finalColor = c;
}
