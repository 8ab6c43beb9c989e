#shader "Custom/MaskedTextures_A_AlphaCut"
#shader "Custom/MaskedTextures_A_AlphaCut1"
#shader "Custom/MaskedTextures_A_AlphaCut2" SLOT2
#shader "Custom/MaskedTextures_A_AlphaCut3" SLOT2 SLOT3
#shader "Custom/MaskedTextures_A_Pizza_AlphaCut2" PIZZA
#queue 3000
#blend alpha
// A food picture with its cut lines. Each slot (no suffix, "2", "3") is a line drawn with its mask texture
// _MaskedTex tiled along it, tinted by _MaskedColor: _Angle in degrees counter-clockwise from the right,
// _PosScale.xy the point it passes through as an offset from the picture's middle in mesh units (_MeshSize, the
// mesh's size; the picture's pixels when unset), _PosScale.w the width scale (the mask's height times it).
//   Custom/MaskedTextures_A_AlphaCut[1-3]   one to three dotted guide lines across the food, over the picture
//   Custom/MaskedTextures_A_Pizza_AlphaCut2 the pizza's two cut marks, rays from its middle at _Angle (the first
//                                            cut) and _Angle2 (the latest): the mask cuts the picture's alpha
//                                            away along them, so the cut shows as a gap
// A slot whose mask is left unset (the engine's white 4x4) draws nothing.
#vertex sprite
#fragment
in vec2 uv;
in vec2 texcoord;
in vec4 tint;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform vec4 _MeshSize;
uniform sampler2D _MaskedTex;
uniform vec4 _MaskedColor;
uniform float _Angle;
uniform vec4 _PosScale;
uniform sampler2D _MaskedTex2;
uniform vec4 _MaskedColor2;
uniform float _Angle2;
uniform vec4 _PosScale2;
#ifdef SLOT3
uniform sampler2D _MaskedTex3;
uniform vec4 _MaskedColor3;
uniform float _Angle3;
uniform vec4 _PosScale3;
#endif
out vec4 finalColor;

// The mask's coverage at p (picture pixels) for the line through anchor along the angle; ray: only ahead.
vec4 lineMask(sampler2D mask, vec2 p, vec2 anchor, float angleDeg, float widthScale, bool ray) {
    vec2 ms = vec2(textureSize(mask, 0));
    if (ms.x <= 4.0) return vec4(0.0);
    float a = radians(angleDeg);
    vec2 d = vec2(cos(a), sin(a));
    vec2 r = p - anchor;
    float along = dot(r, d);
    float across = dot(r, vec2(-d.y, d.x));
    float w = max(widthScale, 0.0) * ms.y;
    if (w <= 0.0 || abs(across) > 0.5 * w || (ray && along < 0.0)) return vec4(0.0);
    return texture(mask, vec2(along / (w * ms.x / ms.y), across / w + 0.5));
}

void main() {
    vec4 base = texture(texture0, uv) * tint * _Color;
    vec2 pic = vec2(textureSize(texture0, 0));
    vec2 size = (_MeshSize.x > 0.0 && _MeshSize.y > 0.0) ? _MeshSize.xy : pic;
    vec2 p = texcoord * size;
    vec2 mid = 0.5 * size;
#ifdef PIZZA
    // The marks are as wide as the mask's own height in picture pixels.
    float cut = lineMask(_MaskedTex, p, mid, _Angle, 1.0, true).a;
    cut = max(cut, lineMask(_MaskedTex2, p, mid, _Angle2, 1.0, true).a);
    finalColor = vec4(base.rgb, base.a * (1.0 - cut));
#else
    vec4 c = base;
    vec4 m = lineMask(_MaskedTex, p, mid + _PosScale.xy, _Angle, _PosScale.w, false) * _MaskedColor;
    c.rgb = mix(c.rgb, m.rgb, m.a * c.a);
#ifdef SLOT2
    m = lineMask(_MaskedTex2, p, mid + _PosScale2.xy, _Angle2, _PosScale2.w, false) * _MaskedColor2;
    c.rgb = mix(c.rgb, m.rgb, m.a * c.a);
#endif
#ifdef SLOT3
    m = lineMask(_MaskedTex3, p, mid + _PosScale3.xy, _Angle3, _PosScale3.w, false) * _MaskedColor3;
    c.rgb = mix(c.rgb, m.rgb, m.a * c.a);
#endif
    finalColor = c;
#endif
}
