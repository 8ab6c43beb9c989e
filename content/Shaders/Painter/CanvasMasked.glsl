#shader "Painter/CanvasMaskedShader"
#shader "Sprites/Masked" ALPHA_MASK
#queue 3000
#blend alpha
// The canvas tiles of a picture zone: the painted tile shown only where the zone may be painted.
// _MaskTex is the zone's distance-field picture (VECTOR_ON: its green channel crosses 0.5 on the
// edge of the paintable area) or its baked mask (green is the paintable coverage). The tiles lie in
// canvas space, which the shader does not see: _MaskRect is the zone's rectangle in world units
// (x, y of the lower-left corner, width, height), so the mask is read where the fragment lies.
// "Sprites/Masked" (ALPHA_MASK): a sprite shown only where a picture's alpha covers it, the picture laid over
// _MaskRect; a mask effect hands both over each frame (the washing game's mud on its food).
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
#ifdef ALPHA_MASK
    float g = texture(_MaskTex, vec2(clamp(m.x, 0.0, 1.0), clamp(m.y, 0.0, 1.0))).a;
#else
    float g = texture(_MaskTex, vec2(clamp(m.x, 0.0, 1.0), clamp(m.y, 0.0, 1.0))).g;
#endif
#ifdef VECTOR_ON
    float aa = max(fwidth(g), 1e-4);
    g = clamp((g - 0.5) / aa + 0.5, 0.0, 1.0);
#endif
    vec4 c = texture(texture0, uv) * tint * _Color;
    c.a *= g * inside;
    finalColor = c;
}
