// The metaball surface drawn into the layer image. The vertex colour is hue, saturation,
// value (not red, green, blue); it becomes RGB per vertex so neighbouring blobs blend through
// RGB rather than around the hue circle. Vertices on edges that end in an empty cell carry
// (0, 0, 0): they get no weight, so the surface takes the colour of its coloured corners
// instead of turning black at the blob's foot. Drawn double-sided: a back face is lit by its
// flipped normal, so a surface seen from inside never shows a hole. Soft toon bands, a glossy
// highlight and the point lights of the props are applied here, where the normals are known.
#ifdef VERTEX
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
out vec3 worldPos;
out vec3 worldNormal;
out vec4 weightedColor;

vec3 hsv2rgb(vec3 c)
{
    vec3 p = abs(fract(c.xxx + vec3(1.0, 2.0 / 3.0, 1.0 / 3.0)) * 6.0 - 3.0);
    return c.z * mix(vec3(1.0), clamp(p - 1.0, 0.0, 1.0), c.y);
}

void main()
{
    float w = vertexColor.z > 0.004 ? 1.0 : 0.0;
    weightedColor = vec4(hsv2rgb(clamp(vertexColor.xyz, 0.0, 1.0)) * w, w);
    worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    worldNormal = mat3(matModel) * vertexNormal;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#endif
#ifdef FRAGMENT
in vec3 worldPos;
in vec3 worldNormal;
in vec4 weightedColor;
uniform vec4 _WorldSpaceCameraPos;
uniform vec4 _MainLightDirection;
uniform vec4 _MainLightColor;
uniform vec4 _AmbientColor;
uniform float _PointLightCount;
uniform vec4 _PointLightPositions[8];
uniform vec4 _PointLightColors[8];
out vec4 finalColor;

void main()
{
    vec3 base = weightedColor.w > 0.001 ? weightedColor.rgb / weightedColor.w : vec3(0.8);
    vec3 n = normalize(worldNormal);
    // Camera space flips z, so OpenGL's "front" is the side facing away from the normal.
    if (gl_FrontFacing) n = -n;
    vec3 v = normalize(_WorldSpaceCameraPos.xyz - worldPos);
    vec3 l = normalize(-_MainLightDirection.xyz);
    float ndl = dot(n, l);
    float toon = 0.62 + 0.23 * smoothstep(-0.1, 0.12, ndl) + 0.15 * smoothstep(0.45, 0.62, ndl);
    vec3 light = _AmbientColor.rgb * 0.35 + _MainLightColor.rgb * toon * 0.8;
    int count = int(_PointLightCount);
    for (int i = 0; i < 8; i++)
    {
        if (i >= count) break;
        vec3 d = _PointLightPositions[i].xyz - worldPos;
        float atten = clamp(1.0 - length(d) / _PointLightPositions[i].w, 0.0, 1.0);
        light += _PointLightColors[i].rgb * atten * atten * smoothstep(0.0, 0.3, dot(n, normalize(d)));
    }
    vec3 h = normalize(l + v);
    float gloss = smoothstep(0.93, 0.97, dot(n, h));
    float sheen = pow(max(dot(n, h), 0.0), 16.0) * 0.22;
    vec3 color = base * light + vec3(gloss * 0.75 + sheen);
    finalColor = vec4(color, 1.0);
}
#endif
