#shader "Tiko.ToolKit/Effects.PostProcessing/Shadow2D/AlphaClear"
#queue 3000
#blend alpha
// The quad a filter-mode slice camera draws after its slice: _Color blended over the frame. With the
// clearer's default colour (0, 0, 0, 0) the picture stays as it is.
#vertex sprite
#fragment
uniform vec4 _Color;
out vec4 finalColor;
void main() {
    finalColor = _Color;
}
