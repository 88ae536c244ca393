// Particles as camera-facing soft shapes, every particle of a frame in one draw. Each particle
// is a quad whose four vertices share the particle's centre (position, world space for the
// batch); uv names the corner, normal.x holds the size in world units, normal.y the shape
// (0: a soft round disc with a darker rim and a light spot, like a drop of paint;
// 1: a soft ring, a shock wave) and the vertex colour its colour and alpha. Output is
// premultiplied; the batch sorts the quads back to front. A particle's depth is taken half its
// size nearer the camera, so a puff thrown from inside a blob is not cut by the blob's surface.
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
out float shape;
void main()
{
    corner = vertexTexCoord;
    color = vertexColor;
    shape = vertexNormal.y;
    vec4 viewPos = matView * (matModel * vec4(vertexPosition, 1.0));
    viewPos.xy += (vertexTexCoord - 0.5) * vertexNormal.x;
    gl_Position = matProjection * viewPos;
    float d = length(viewPos.xyz);
    vec4 pulled = matProjection * vec4(viewPos.xyz * max(d - 0.5 * vertexNormal.x, 0.05) / max(d, 1e-4), 1.0);
    gl_Position.z = pulled.z / pulled.w * gl_Position.w;
}
#endif
#ifdef FRAGMENT
in vec2 corner;
in vec4 color;
in float shape;
out vec4 finalColor;
void main()
{
    vec2 p = (corner - 0.5) * 2.0;
    float r = length(p);
    float a;
    vec3 c;
    if (shape > 0.5)
    {
        // A ring 0.18 wide around r = 0.78, soft on both sides.
        float band = abs(r - 0.78);
        a = 1.0 - smoothstep(0.06, 0.2, band);
        c = color.rgb;
    }
    else
    {
        // A round body with a soft edge and a darker rim, like the blobs; a light spot up and to
        // the left gives it volume.
        a = 1.0 - smoothstep(0.7, 1.0, r);
        float spot = 1.0 - smoothstep(0.0, 0.5, length(p - vec2(-0.28, 0.3)));
        c = color.rgb * mix(1.0, 0.68, smoothstep(0.45, 0.92, r)) + (vec3(1.0) - color.rgb) * 0.4 * spot;
    }
    a *= color.a;
    if (a <= 0.002)
    {
        discard;
    }
    finalColor = vec4(c * a, a);
}
#endif
