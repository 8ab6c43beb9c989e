#shader "Text/Distance Field"
#shader "Text/Distance Field Overlay" OVERLAY
#queue 3000
#blend alpha
#tag AlphaFollowsTint vertex
// Distance-field text: the atlas alpha is 0.5 on a glyph's outline and grows inward.
// _FaceDilate (-1..1) moves the edge out (positive) or in; with OUTLINE_ON a band of
// _OutlineWidth (0..1 of the field's spread) inside the edge takes _OutlineColor; with
// UNDERLAY_ON a copy offset by _UnderlayOffsetX/Y (-1..1), grown by _UnderlayDilate and
// blurred by _UnderlaySoftness, is drawn beneath in _UnderlayColor.
// Bold glyphs carry their weight in the second coordinate pair, which arrives as the normal's
// direction (a quarter turn = 1): it widens the face like _FaceDilate, outline included.
// The field is filtered here, from the four nearest texels in full precision: hardware filtering
// of 8-bit textures may round the blend to 8 bits, which shows as ripples along magnified edges.
// Text drawn smaller than its atlas (a pixel spanning several texels) is shaded at four points of
// the pixel and averaged: one sample a pixel falls between the strokes of small letters and drops
// them (an "M" read as "V" and a bar).
#vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform vec2 depthRange;   // near and far of a depth-tested draw, zero otherwise
out vec2 uv;
out vec4 tint;
out float weight;
void main() {
    uv = vertexTexCoord;
    tint = vertexColor;
    weight = length(vertexNormal.xy) > 0.5 ? atan(vertexNormal.y, vertexNormal.x) / 1.5707964 : 0.0;
    // The position's z holds the clip w: scaling by it makes the GPU divide it out again and
    // interpolate perspective-correctly. Depth is affine in 1/w, so it interpolates exactly.
    float w = vertexPosition.z > 0.0 ? vertexPosition.z : 1.0;
    float depth = 0.0;
#ifndef OVERLAY
    // The overlay variant stays at the near plane: nothing depth-tested hides it.
    if (depthRange.x > 0.0)
        depth = clamp((1.0 / depthRange.x - 1.0 / w) / (1.0 / depthRange.x - 1.0 / depthRange.y), 0.0, 1.0);
#endif
    gl_Position = mvp * vec4(vertexPosition.xy, -depth, 1.0) * w;
}
#fragment
in vec2 uv;
in vec4 tint;
in float weight;
uniform sampler2D texture0;
uniform vec4 _FaceColor;
uniform float _FaceDilate;
uniform vec4 _OutlineColor;
uniform float _OutlineWidth;
uniform float _OutlineSoftness;
uniform vec4 _UnderlayColor;
uniform float _UnderlayOffsetX;
uniform float _UnderlayOffsetY;
uniform float _UnderlayDilate;
uniform float _UnderlaySoftness;
out vec4 finalColor;

float field(vec2 at) {
    ivec2 size = textureSize(texture0, 0);
    vec2 p = at * vec2(size) - 0.5;
    vec2 t = fract(p);
    ivec2 i = ivec2(floor(p));
    ivec2 top = size - 1;
    float a = texelFetch(texture0, clamp(i, ivec2(0), top), 0).a;
    float b = texelFetch(texture0, clamp(i + ivec2(1, 0), ivec2(0), top), 0).a;
    float c = texelFetch(texture0, clamp(i + ivec2(0, 1), ivec2(0), top), 0).a;
    float d = texelFetch(texture0, clamp(i + ivec2(1, 1), ivec2(0), top), 0).a;
    return mix(mix(a, b, t.x), mix(c, d, t.x), t.y);
}

float coverage(float d, float edge, float width) {
    return smoothstep(edge - width, edge + width, d);
}

// The colour of the text at one point of the atlas, premultiplied; aa is the edge's smoothing.
vec4 shade(vec2 at, float aa) {
    float d = field(at);
    float edge = 0.5 - (_FaceDilate + weight) * 0.5;
    vec4 face = _FaceColor * tint;
    float faceA = coverage(d, edge, aa);
    vec4 c = vec4(face.rgb, face.a * faceA);
#ifdef OUTLINE_ON
    float w = clamp(_OutlineWidth, 0.0, 1.0) * 0.5;
    float outer = coverage(d, edge - w, aa + _OutlineSoftness * 0.5);
    float inner = coverage(d, edge + w, aa);
    vec4 line = _OutlineColor;
    line.a *= tint.a;
    vec3 rgb = mix(line.rgb, face.rgb, inner);
    float a = mix(line.a * outer, face.a, inner);
    c = vec4(rgb, max(a, c.a * inner));
#endif
#ifdef UNDERLAY_ON
    vec2 offset = vec2(_UnderlayOffsetX, _UnderlayOffsetY) * -0.003;
    float du = field(at + offset);
    float ue = 0.5 - (_UnderlayDilate + weight) * 0.5;
    float ua = coverage(du, ue, aa + _UnderlaySoftness * 0.5) * _UnderlayColor.a * tint.a;
    vec4 under = vec4(_UnderlayColor.rgb, ua);
    float outA = c.a + under.a * (1.0 - c.a);
    vec3 outRgb = outA > 0.0 ? (c.rgb * c.a + under.rgb * under.a * (1.0 - c.a)) / outA : c.rgb;
    c = vec4(outRgb, outA);
#endif
    return vec4(c.rgb * c.a, c.a);
}

void main() {
    vec2 texels = vec2(textureSize(texture0, 0));
    vec2 dx = dFdx(uv), dy = dFdy(uv);
    // About one screen pixel of smoothing, whatever the text's size.
    float aa = max(fwidth(field(uv)) * 0.75, 1e-4);
    vec4 sum;
    if (max(length(dx * texels), length(dy * texels)) > 1.5) {
        // Four points of the pixel (a rotated grid), each with a quarter of the pixel's smoothing.
        float a4 = max(aa * 0.5, 1e-4);
        sum = 0.25 * (shade(uv + 0.375 * dx + 0.125 * dy, a4) + shade(uv - 0.125 * dx + 0.375 * dy, a4)
            + shade(uv - 0.375 * dx - 0.125 * dy, a4) + shade(uv + 0.125 * dx - 0.375 * dy, a4));
    } else {
        sum = shade(uv, aa);
    }
    finalColor = sum.a > 0.0 ? vec4(sum.rgb / sum.a, sum.a) : vec4(0.0);
}
