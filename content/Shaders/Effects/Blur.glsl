#shader "Tiko.ToolKit/Effects.PostProcessing/Blur/FastBlurRGBA"
#queue 3000
#blend off
// The fast blur's passes, one material per pass chosen by keyword: none, a downsample (four
// bilinear taps half a texel off the centre, averaged); BLUR_GAUSS_H and BLUR_GAUSS_V, a 7-tap
// Gaussian along x or y with taps _Parameter.x texels apart; BLUR_SGX_H and BLUR_SGX_V, the same
// spread in 5 taps (cheaper, slightly softer weights); BLUR_COPY, a plain copy. Colour and alpha
// blur alike; blending is off, each pass replaces its target.
#vertex sprite
#fragment
in vec2 uv;
in vec4 tint;
uniform sampler2D texture0;
uniform vec4 _Parameter;
out vec4 finalColor;
void main() {
    vec2 texel = 1.0 / vec2(textureSize(texture0, 0));
#if defined(BLUR_GAUSS_H) || defined(BLUR_SGX_H)
    vec2 step = vec2(texel.x * _Parameter.x, 0.0);
#elif defined(BLUR_GAUSS_V) || defined(BLUR_SGX_V)
    vec2 step = vec2(0.0, texel.y * _Parameter.x);
#endif
#if defined(BLUR_GAUSS_H) || defined(BLUR_GAUSS_V)
    vec4 c = texture(texture0, uv) * 0.324;
    c += (texture(texture0, uv + step) + texture(texture0, uv - step)) * 0.232;
    c += (texture(texture0, uv + 2.0 * step) + texture(texture0, uv - 2.0 * step)) * 0.0855;
    c += (texture(texture0, uv + 3.0 * step) + texture(texture0, uv - 3.0 * step)) * 0.0205;
    finalColor = c;
#elif defined(BLUR_SGX_H) || defined(BLUR_SGX_V)
    vec4 c = texture(texture0, uv) * 0.4;
    c += (texture(texture0, uv + 1.5 * step) + texture(texture0, uv - 1.5 * step)) * 0.24;
    c += (texture(texture0, uv + 3.0 * step) + texture(texture0, uv - 3.0 * step)) * 0.06;
    finalColor = c;
#elif defined(BLUR_COPY)
    finalColor = texture(texture0, uv);
#else
    vec2 h = texel * 0.5;
    finalColor = (texture(texture0, uv + h) + texture(texture0, uv - h)
        + texture(texture0, uv + vec2(h.x, -h.y)) + texture(texture0, uv + vec2(-h.x, h.y))) * 0.25;
#endif
}
