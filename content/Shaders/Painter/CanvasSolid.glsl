#shader "Painter/CanvasSolidShader"
#queue 3000
#blend off
// A canvas tile's texture copied unchanged, alpha included, before new stamps go over it.
#vertex sprite
#fragment
in vec2 uv;
uniform sampler2D texture0;
out vec4 finalColor;
void main() {
    finalColor = texture(texture0, uv);
}
