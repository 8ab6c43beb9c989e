#shader "Tiko.ToolKit/Effects.PostProcessing/Glow2D/AccumulationShader"
#queue 3000
#blend alpha
// Last frame's glow laid over this frame's picture: the history times _Color, whose alpha is
// the strength of the trail.
#vertex sprite
#fragment
in vec2 uv;
in vec4 tint;
uniform sampler2D texture0;
uniform vec4 _Color;
out vec4 finalColor;
void main() {
    finalColor = texture(texture0, uv) * _Color;
}
