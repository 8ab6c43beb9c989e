#shader "Tiko.ToolKit/Effects.PostProcessing/Shadow2D/Filter"
#queue 3000
#blend add-by-destination-alpha
// A shadow plane's quad in filter mode. Its casters have darkened the frame by their coverage and left
// that coverage in the frame's alpha (cleared to 0 before them); adding the plane's colour weighted by
// it turns the darkening into the shadow colour: d * (1 - a) + colour * a. The frame is opaque again after.
#vertex sprite
#fragment
uniform vec4 _Color;
out vec4 finalColor;
void main() {
    finalColor = vec4(_Color.rgb, 1.0);
}
