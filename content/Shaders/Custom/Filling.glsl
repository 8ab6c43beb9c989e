#shader "Custom/FillingShader"
#shader "Custom/UserTexturesNotFound" NO_PAINTING
#shader "Painter/ZoneOutlineShader" ZONE_OUTLINE
#queue 3000
#blend alpha
// A picture zone drawn from its mask: _MainTex is the zone's distance-field picture (VECTOR_ON or
// VECTOR_AA: each channel crosses 0.5 on its region's edge) or its baked mask (each channel is the
// region's coverage): r the fill, g the paintable area, b the outline.
//   Custom/FillingShader          the painting (_PaintingTex) over the paper (_FillingColor), under
//                                 the outline (_OutlineColor); _FillingAlpha and _PaintingAlpha
//                                 fade the paper and the painting
//   Custom/UserTexturesNotFound   the paper and the outline only: a zone whose painting is missing
//   Painter/ZoneOutlineShader     the outline layers over the canvas while the zone is painted:
//                                 _ColorR, _ColorG, _ColorB over one another by their coverage
// VECTOR_AA ramps over _AA_Size (the drawable sets it from the field's scale) instead of a pixel.
#vertex sprite
#fragment
in vec2 uv;
in vec4 tint;
uniform sampler2D texture0;
uniform sampler2D _PaintingTex;
uniform vec4 _Color;
uniform vec4 _FillingColor;
uniform vec4 _OutlineColor;
uniform float _FillingAlpha;
uniform float _PaintingAlpha;
uniform float _AA_Size;
uniform vec4 _ColorR;
uniform vec4 _ColorG;
uniform vec4 _ColorB;
out vec4 finalColor;

vec3 coverage(vec3 v) {
#if defined(VECTOR_AA)
    vec3 aa = vec3(max(_AA_Size, 1e-4));
    return clamp((v - 0.5) / aa + 0.5, 0.0, 1.0);
#elif defined(VECTOR_ON)
    vec3 aa = max(fwidth(v), vec3(1e-4));
    return clamp((v - 0.5) / aa + 0.5, 0.0, 1.0);
#else
    return v;
#endif
}

// b over a, straight alpha.
vec4 over(vec4 a, vec4 b) {
    float o = b.a + a.a * (1.0 - b.a);
    vec3 rgb = o > 0.0 ? (b.rgb * b.a + a.rgb * a.a * (1.0 - b.a)) / o : b.rgb;
    return vec4(rgb, o);
}

void main() {
    vec3 k = coverage(texture(texture0, uv).rgb);
#ifdef ZONE_OUTLINE
    vec4 c = vec4(_ColorG.rgb, _ColorG.a * k.g);
    c = over(c, vec4(_ColorR.rgb, _ColorR.a * k.r));
    c = over(c, vec4(_ColorB.rgb, _ColorB.a * k.b));
#else
    vec4 c = vec4(_FillingColor.rgb, _FillingColor.a * k.r);
#ifndef NO_PAINTING
    c.a *= _FillingAlpha;
    vec4 p = texture(_PaintingTex, uv);
    c = over(c, vec4(p.rgb, p.a * k.g * _PaintingAlpha));
#endif
    c = over(c, vec4(_OutlineColor.rgb, _OutlineColor.a * k.b));
#endif
    finalColor = c * tint * _Color;
}
