// Anti-aliases a geometric edge on the screen (EdgeSmoothing): drawn on a thin quad along the
// edge's screen line, whose vertices carry the line (normal x, normal y, offset; normal ·
// pixel + offset is the distance in pixels). A pixel the line crosses took the colour of the
// side its centre lies on; along the axis more across the line, the other side covers
// 0.5 - |distance| of it, so the pixel becomes that mix of itself and its neighbour over the
// line: one bilinear read of the camera's finished image (_MainTex) offset by that much.
// Pixels the line does not cross are discarded.
#ifdef VERTEX
in vec3 vertexPosition;
in vec4 vertexColor;
uniform mat4 mvp;
out vec4 line;
void main()
{
    line = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#endif
#ifdef FRAGMENT
in vec4 line;
uniform sampler2D _MainTex;
uniform vec4 _ScreenParams;
out vec4 finalColor;
void main()
{
    vec2 p = gl_FragCoord.xy;
    float d = dot(line.xy, p) + line.z;
    bool acrossX = abs(line.x) >= abs(line.y);
    float axis = acrossX ? line.x : line.y;
    float along = d / max(abs(axis), 1e-4);
    if (abs(along) >= 0.5)
    {
        discard;
    }
    vec2 toward = (acrossX ? vec2(1.0, 0.0) : vec2(0.0, 1.0)) * (-sign(d) * sign(axis));
    finalColor = vec4(texture(_MainTex, (p + toward * (0.5 - abs(along))) * _ScreenParams.zw).rgb, 1.0);
}
#endif
