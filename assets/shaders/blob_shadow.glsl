// Soft contact shadows of the blobs: one flat quad per ball on the floor, uv naming the
// corner; alpha falls off from the centre. Straight alpha over the floor.
#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 corner;
out float strength;
void main()
{
    corner = vertexTexCoord;
    strength = vertexColor.a;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#endif
#ifdef FRAGMENT
in vec2 corner;
in float strength;
uniform vec4 _ShadowColor;
out vec4 finalColor;
void main()
{
    float r = length(corner - 0.5) * 2.0;
    float a = strength * (1.0 - smoothstep(0.3, 1.0, r));
    finalColor = vec4(_ShadowColor.rgb, a * _ShadowColor.a);
}
#endif
