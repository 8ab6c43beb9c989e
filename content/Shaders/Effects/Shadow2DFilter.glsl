#shader "Tiko.ToolKit/Effects.PostProcessing/Shadow2D/Filter"
#queue 3000
#blend premultiplied
// A shadow plane's quad in filter mode. The plane's camera has already darkened the frame where
// the shadows fall (the casters draw straight into it), so the quad leaves every pixel as it is.
#vertex sprite
#fragment
out vec4 finalColor;
void main() {
    finalColor = vec4(0.0);
}
