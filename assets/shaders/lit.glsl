// Floor, walls and props: vertex colour times _Color, lit by the main light, the ambient
// colour and up to eight point lights (props flicker them). With _Tiles > 0 the surface gets
// soft square tiles of that size in world units.
#ifdef VERTEX
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
out vec3 worldPos;
out vec3 worldNormal;
out vec4 color;
void main()
{
    worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    worldNormal = mat3(matModel) * vertexNormal;
    color = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#endif
#ifdef FRAGMENT
in vec3 worldPos;
in vec3 worldNormal;
in vec4 color;
uniform vec4 _Color;
uniform float _Tiles;
uniform vec4 _MainLightDirection;
uniform vec4 _MainLightColor;
uniform vec4 _AmbientColor;
uniform float _PointLightCount;
uniform vec4 _PointLightPositions[8];
uniform vec4 _PointLightColors[8];
out vec4 finalColor;

void main()
{
    vec3 n = normalize(worldNormal);
    if (gl_FrontFacing) n = -n;
    vec3 albedo = color.rgb * _Color.rgb;
    if (_Tiles > 0.0)
    {
        vec2 cell = worldPos.xz / _Tiles;
        vec2 f = abs(fract(cell) - 0.5);
        float grout = smoothstep(0.47, 0.5, max(f.x, f.y));
        float checker = mod(floor(cell.x) + floor(cell.y), 2.0);
        albedo *= (1.0 - 0.035 * checker) * (1.0 - 0.12 * grout);
    }
    vec3 l = normalize(-_MainLightDirection.xyz);
    float ndl = max(dot(n, l), 0.0);
    vec3 light = _AmbientColor.rgb + _MainLightColor.rgb * (0.25 + 0.75 * ndl) * 0.75;
    int count = int(_PointLightCount);
    for (int i = 0; i < 8; i++)
    {
        if (i >= count) break;
        vec3 d = _PointLightPositions[i].xyz - worldPos;
        float atten = clamp(1.0 - length(d) / _PointLightPositions[i].w, 0.0, 1.0);
        light += _PointLightColors[i].rgb * atten * atten * max(dot(n, normalize(d)), 0.0);
    }
    finalColor = vec4(albedo * light, 1.0);
}
#endif
