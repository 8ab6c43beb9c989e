#shader "WaterWriting/Tube" TUBE
#shader "WaterWriting/Water" DROPS
#queue 3000
#blend alpha
// The water-writing pipes. A tube draws its wall and, inside it, water up to the front: each
// vertex's colour carries its fraction of the tube's length from where the water enters (red,
// green and blue packed as one float); water lies where that fraction is below _FillAmount,
// fading in over _FillFade (PARTIALLY_FILLED), all or nothing otherwise (NOT_PARTIALLY_FILLED);
// the water swells toward the front by _InflationScale and at the ends by _InflateEnd0/1, and
// _Colorization tints the wall with the water. A balloon's water is one round drop per quad (the
// drop's length fraction as an angle in the second texture channel, a random value per drop in its colour),
// each drop growing in as the front passes it; WAVE_ON rocks the water by _WaveAmpl at
// _WavePhase. Both sample the animated frame _WaterTex tiled in the scene by _WaterTex_ST,
// tinted by _Color and moved in hue, saturation and value by _H, _S, _V (zero: unchanged).
#vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;      // the mesh's second texture channel arrives here, normalised
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 pixelToWorld;
out vec2 texcoord;
out vec2 extra;
out vec4 tint;
out vec3 worldPos;
void main() {
    texcoord = vertexTexCoord;
    // A drop's length fraction is the angle of that direction, in quarter turns.
    extra = vec2(atan(vertexNormal.y, vertexNormal.x) / 1.5707964, 0.0);
    tint = vertexColor;
    float w = vertexPosition.z > 0.0 ? vertexPosition.z : 1.0;
    worldPos = (pixelToWorld * vec4(vertexPosition.xy * w, w, 1.0)).xyz;
    gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0) * w;
}
#fragment
in vec2 texcoord;
in vec2 extra;
in vec4 tint;
in vec3 worldPos;
uniform vec4 _Color;
uniform sampler2D _WaterTex;
uniform vec4 _WaterTex_ST;
uniform float _FillAmount;
uniform float _FillFade;
uniform float _H;
uniform float _S;
uniform float _V;
#ifdef TUBE
uniform float _Colorization;
uniform float _InflationScale;
uniform float _InflateEnd0;
uniform float _InflateEnd1;
#endif
#ifdef DROPS
uniform float _WaveAmpl;
uniform float _WavePhase;
#endif
out vec4 finalColor;

vec3 rgbToHsv(vec3 c) {
    vec4 k = vec4(0.0, -1.0 / 3.0, 2.0 / 3.0, -1.0);
    vec4 p = mix(vec4(c.bg, k.wz), vec4(c.gb, k.xy), step(c.b, c.g));
    vec4 q = mix(vec4(p.xyw, c.r), vec4(c.r, p.yzx), step(p.x, c.r));
    float d = q.x - min(q.w, q.y);
    return vec3(abs(q.z + (q.w - q.y) / (6.0 * d + 1e-10)), d / (q.x + 1e-10), q.x);
}

vec3 hsvToRgb(vec3 c) {
    vec3 p = abs(fract(c.xxx + vec3(1.0, 2.0 / 3.0, 1.0 / 3.0)) * 6.0 - 3.0);
    return c.z * mix(vec3(1.0), clamp(p - 1.0, 0.0, 1.0), c.y);
}

// The water's colour at a scene point: the frame tiled across the scene, tinted, then moved in HSV.
vec3 water(vec2 p) {
    vec2 scale = _WaterTex_ST.x > 0.0 ? _WaterTex_ST.xy : vec2(0.05);
    vec3 c = texture(_WaterTex, fract(p * scale)).rgb * _Color.rgb;
    vec3 hsv = rgbToHsv(c);
    hsv.x = fract(hsv.x + _H);
    hsv.y = clamp(hsv.y * (1.0 + _S), 0.0, 1.0);
    hsv.z = clamp(hsv.z * (1.0 + _V), 0.0, 1.0);
    return hsvToRgb(hsv);
}

// How much water stands at a fraction of the pipe's length.
float filled(float at) {
#ifdef PARTIALLY_FILLED
    return clamp((_FillAmount - at) / max(_FillFade, 1e-4), 0.0, 1.0);
#else
    return _FillAmount > 0.0 ? 1.0 : 0.0;
#endif
}

void main() {
#ifdef TUBE
    float along = dot(tint.rgb, vec3(1.0, 1.0 / 255.0, 1.0 / 65025.0));
    float across = abs(texcoord.y - 0.5) * 2.0;          // 0 on the centre line, 1 on the edge
    vec3 outline = vec3(0.35, 0.24, 0.20);
    vec3 wall = mix(vec3(0.94, 0.96, 0.99), _Color.rgb, 0.3 * clamp(_Colorization, 0.0, 1.0));
    float front = 1.0 - clamp(abs(_FillAmount - along) / max(_FillFade, 1e-4), 0.0, 1.0);
    float ends = _InflateEnd0 * (1.0 - smoothstep(0.0, 0.08, along)) + _InflateEnd1 * smoothstep(0.92, 1.0, along);
    float inner = 0.6 + 0.16 * clamp(_InflationScale * (0.5 * front + ends), 0.0, 1.0);
    float inWater = filled(along) * (1.0 - smoothstep(inner - 0.08, inner, across));
    vec3 c = mix(wall, water(worldPos.xy), inWater);
    c = mix(c, vec3(1.0), 0.35 * (1.0 - smoothstep(0.0, 0.06, abs(texcoord.y - 0.7))));   // a highlight along the glass
    c = mix(c, outline, smoothstep(0.78, 0.86, across));
    finalColor = vec4(c, 1.0);
#else
    vec2 p = worldPos.xy;
#ifdef WAVE_ON
    p += vec2(sin(worldPos.y * 0.06 + _WavePhase), cos(worldPos.x * 0.06 + _WavePhase)) * _WaveAmpl * 3.0;
#endif
    float r = filled(extra.x) * (0.85 + 0.15 * tint.r);
    float d = length(texcoord * 2.0 - 1.0);
    float a = 1.0 - smoothstep(max(r - 0.15, 0.0), r, d);
    finalColor = vec4(water(p), a * _Color.a);
#endif
}
