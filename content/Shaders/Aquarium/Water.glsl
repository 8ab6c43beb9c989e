#shader "Aquarium/Water"
#queue 3000
#blend alpha
// A tank's water: the animated frame _WaterTex tiled _WaterTex_ST.xy times across the water (its uvs run from 0 to 1
// across it and from its bottom to its top), tinted by _Color; the vertex colour's alpha fades the rim out.
#vertex sprite
#fragment
in vec2 uv;
in vec4 tint;
uniform sampler2D _WaterTex;
uniform vec4 _WaterTex_ST;
uniform vec4 _Color;
out vec4 finalColor;
void main() {
    vec2 tiles = _WaterTex_ST.x > 0.0 ? _WaterTex_ST.xy : vec2(8.0, 3.0);
    finalColor = texture(_WaterTex, fract(uv * tiles + _WaterTex_ST.zw)) * tint * _Color;
}
