// One colour (_Color, straight alpha) over everything it covers: the surface drawn as pure
// coverage for the outline check.
#ifdef VERTEX
in vec3 vertexPosition;
uniform mat4 mvp;
void main()
{
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#endif
#ifdef FRAGMENT
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    finalColor = _Color;
}
#endif
