#shader "Unlit/TintedTextureShader"
#queue 3000
#blend alpha
// A texture tinted by _Color; _FadeAmount (0..1, default 0) fades it out, and the
// FLASH keyword mixes the picture toward _FlashColor by _FlashAmount.
#vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
uniform vec2 depthRange;   // near and far of a depth-tested draw, zero otherwise
uniform vec4 _MainTex_ST;
out vec2 uv;
out vec4 tint;
void main() {
    uv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    tint = vertexColor;
    // The position's z holds the clip w: scaling by it makes the GPU divide it out again and
    // interpolate perspective-correctly. Depth is affine in 1/w, so it interpolates exactly.
    float w = vertexPosition.z > 0.0 ? vertexPosition.z : 1.0;
    float depth = 0.0;
    if (depthRange.x > 0.0)
        depth = clamp((1.0 / depthRange.x - 1.0 / w) / (1.0 / depthRange.x - 1.0 / depthRange.y), 0.0, 1.0);
    gl_Position = mvp * vec4(vertexPosition.xy, -depth, 1.0) * w;
}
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
