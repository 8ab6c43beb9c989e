#shader "Tiko.ToolKit/Effects.PostProcessing/Shadow2D/AlphaClear"
#queue 3000
#blend alpha-only
// The quad a filter-mode slice camera draws after its slice: sets the frame's alpha to _Color's alpha
// (0 with the clearer's default colour) and keeps the picture, so the next plane's casters start their
// coverage from it.
#vertex sprite
#fragment
uniform vec4 _Color;
out vec4 finalColor;
void main() {
    finalColor = _Color;
}
