#shader "Tiko.ToolKit/Effects.PostProcessing/Shadow2D/Plane"
#queue 3000
#blend alpha
// A shadow plane's quad in texture mode: the casters' silhouettes (the texture's alpha) in the
// plane's shadow colour, at its alpha.
#vertex sprite
#fragment
in vec2 uv;
uniform sampler2D texture0;
uniform vec4 _Color;
out vec4 finalColor;
void main() {
    finalColor = vec4(_Color.rgb, _Color.a * texture(texture0, uv).a);
}
