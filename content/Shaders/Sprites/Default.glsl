#shader "Sprites/Default"
#shader "Painter/CanvasTransparentShader"
#queue 3000
#blend alpha
#tag AlphaFollowsTint true
#tag OpaqueWhereTexture true
// Sprites: the picture times the renderer's colour (per vertex) times the material's _Color. Canvas
// tiles show their texture the same way.
#vertex sprite
#fragment
in vec2 uv;
in vec4 tint;
uniform sampler2D texture0;
uniform vec4 _Color;
out vec4 finalColor;
void main() {
    finalColor = texture(texture0, uv) * tint * _Color;
}
