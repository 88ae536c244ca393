// Particles as camera-facing soft discs. Each particle is a quad whose four vertices share the
// particle's centre (position); uv names the corner, normal.x holds the size in world units and
// the vertex colour its colour and alpha. Output is premultiplied.
#ifdef VERTEX
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec2 vertexTexCoord;
uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
out vec2 corner;
out vec4 color;
void main()
{
    corner = vertexTexCoord;
    color = vertexColor;
    vec4 viewPos = matView * (matModel * vec4(vertexPosition, 1.0));
    viewPos.xy += (vertexTexCoord - 0.5) * vertexNormal.x;
    gl_Position = matProjection * viewPos;
}
#endif
#ifdef FRAGMENT
in vec2 corner;
in vec4 color;
out vec4 finalColor;
void main()
{
    float r = length(corner - 0.5) * 2.0;
    float a = color.a * (1.0 - smoothstep(0.55, 1.0, r));
    vec3 c = color.rgb * (1.08 - 0.25 * r);
    finalColor = vec4(c * a, a);
}
#endif
