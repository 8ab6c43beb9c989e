// Packed vector pictures: meshes decoded from packed files, whose parts carry their fill index in the
// second texture coordinate. Each part is drawn flat in the material's fill colour of that index
// (_Fill0 to _Fill7; an unset one draws nothing), times _Color and the vertex colour. Nothing is
// sampled: a large picture costs its triangles, not a texture of its size.
#queue 3000
#blend alpha
#shader "SVG/Packed/Fills"
#vertex sprite
#fragment
in vec2 texcoord;
in vec4 tint;
uniform vec4 _Color;
uniform vec4 _Fill0;
uniform vec4 _Fill1;
uniform vec4 _Fill2;
uniform vec4 _Fill3;
uniform vec4 _Fill4;
uniform vec4 _Fill5;
uniform vec4 _Fill6;
uniform vec4 _Fill7;
out vec4 finalColor;

void main() {
    int index = int(texcoord.y + 0.5);
    vec4 fills[8] = vec4[8](_Fill0, _Fill1, _Fill2, _Fill3, _Fill4, _Fill5, _Fill6, _Fill7);
    finalColor = fills[clamp(index, 0, 7)] * _Color * tint;
}
