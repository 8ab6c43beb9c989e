#shader "TikoUI/RoundRect"
#queue 3000
#blend alpha
// A rounded rectangle on one quad whose texture coordinates run from -0.5 to 0.5 across the shape
// (further where the quad is larger, leaving room for a displaced edge or a shadow). Lengths are in
// the shape's own units: _QuadXYWH.zw is its size.
//   fill      _MainTex (offset and scale over the shape) times the vertex colour; with
//             _GRADIENT_LINEAR or _GRADIENT_RADIAL, times _GradientColor0 -> _GradientColor1 from
//             _GradientXYWH.xy over _GradientXYWH.zw (in 0..1 of the shape when _GradientRelative is 1,
//             in units from its lower-left corner otherwise); a linear one runs along _GradientAngle
//             degrees, a radial one outward from the origin
//   border    _BorderRadius rounds the corners; a band _BorderSize wide inside the edge takes
//             _BorderColor; _BorderBlur softens the edge (the code keeps it at least a pixel)
//   USE_DISPLACE  the edge moves out by (red of _DisplaceTex at uv + _DisplaceUVCF.xy - .z) * .w
//   shadow    _ShadowColor behind the shape, moved by _ShadowXYSB.xy, grown by .z (relative) and
//             blurred by .w more than the edge
#vertex sprite
#fragment
in vec2 texcoord;
in vec4 tint;
uniform sampler2D texture0;
uniform vec4 _MainTex_ST;
uniform vec4 _QuadXYWH;
uniform float _GradientRelative;
uniform vec4 _GradientColor0;
uniform vec4 _GradientColor1;
uniform vec4 _GradientXYWH;
uniform float _GradientAngle;
uniform vec4 _BorderColor;
uniform float _BorderRadius;
uniform float _BorderSize;
uniform float _BorderBlur;
uniform sampler2D _DisplaceTex;
uniform vec4 _DisplaceUVCF;
uniform vec4 _ShadowColor;
uniform vec4 _ShadowXYSB;
out vec4 finalColor;

// Signed distance to a rectangle of half-size h with corners rounded by r: negative inside.
float roundBox(vec2 p, vec2 h, float r) {
    r = clamp(r, 0.0, min(h.x, h.y));
    vec2 q = abs(p) - h + r;
    return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
}

// Coverage of an edge at distance d, ramped over 2 * soft.
float cover(float d, float soft) {
    return clamp(0.5 - d / max(2.0 * soft, 1e-4), 0.0, 1.0);
}

void main() {
    vec2 size = max(_QuadXYWH.zw, vec2(1e-4));
    vec2 h = 0.5 * size;
    vec2 p = texcoord * size;
    float displaced = 0.0;
#ifdef USE_DISPLACE
    displaced = (texture(_DisplaceTex, texcoord + 0.5 + _DisplaceUVCF.xy).r - _DisplaceUVCF.z) * _DisplaceUVCF.w;
#endif
    float blur = max(_BorderBlur, 0.0);
    float d = roundBox(p, h, _BorderRadius) - displaced;

    vec4 fill = texture(texture0, (texcoord + 0.5) * _MainTex_ST.xy + _MainTex_ST.zw) * tint;
#if defined(_GRADIENT_LINEAR) || defined(_GRADIENT_RADIAL)
    vec2 at = _GradientRelative > 0.5 ? texcoord + 0.5 : p + h;
    vec2 extent = max(abs(_GradientXYWH.zw), vec2(1e-4));
    vec2 rel = (at - _GradientXYWH.xy) / extent;
#if defined(_GRADIENT_LINEAR)
    float angle = radians(_GradientAngle);
    float t = dot(rel, vec2(cos(angle), sin(angle)));
#else
    float t = length(rel);
#endif
    fill *= mix(_GradientColor0, _GradientColor1, clamp(t, 0.0, 1.0));
#endif
    vec4 border = vec4(_BorderColor.rgb, _BorderColor.a * tint.a);
    vec4 body = _BorderSize > 0.0 ? mix(border, fill, cover(d + _BorderSize, blur)) : fill;
    float a = body.a * cover(d, blur);

    float grow = 1.0 + _ShadowXYSB.z;
    float ds = roundBox(p - _ShadowXYSB.xy, h * grow, _BorderRadius * grow) - displaced;
    float shadowA = _ShadowColor.a * cover(ds, blur + max(_ShadowXYSB.w, 0.0));

    // The shape over its shadow, in straight alpha.
    float outA = a + shadowA * (1.0 - a);
    vec3 rgb = outA > 0.0 ? (body.rgb * a + _ShadowColor.rgb * shadowA * (1.0 - a)) / outA : body.rgb;
    finalColor = vec4(rgb, outA);
}
