// Surface normals in camera space, packed as n * 0.5 + 0.5, drawn double-sided with back
// faces turned around, into the normals target that later shaders may read.
#ifdef VERTEX
in vec3 vertexPosition;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matView;
out vec3 viewNormal;
void main()
{
    viewNormal = mat3(matView) * (mat3(matModel) * vertexNormal);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#endif
#ifdef FRAGMENT
in vec3 viewNormal;
out vec4 finalColor;
void main()
{
    vec3 n = normalize(viewNormal);
    if (gl_FrontFacing) n = -n;
    finalColor = vec4(n * 0.5 + 0.5, 1.0);
}
#endif
