// Floor, walls, props and the ground: vertex colour (which carries the baked corner shade)
// times _Color, lit per vertex by the main light, the ambient colour and up to eight point
// lights (props flicker them); the meshes are cut finely enough that the lamps' pools stay
// round. With _Tiles > 0 the surface gets soft square tiles of that size in world units, the
// only work done per pixel. With _DepthPull > 0 (the eyes) the depth is taken that many world
// units nearer the camera than the surface really is, so what sits on a blob is not cut by it.
#ifdef VERTEX
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform float _DepthPull;
uniform vec4 _Color;
uniform vec4 _MainLightDirection;
uniform vec4 _MainLightColor;
uniform vec4 _AmbientColor;
uniform float _PointLightCount;
uniform vec4 _PointLightPositions[8];
uniform vec4 _PointLightColors[8];
out vec2 tileCoord;
out vec3 color;
void main()
{
    vec3 worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    vec3 n = normalize(mat3(matModel) * vertexNormal);
    vec3 l = normalize(-_MainLightDirection.xyz);
    float ndl = max(dot(n, l), 0.0);
    // Sky light from above, a little less on walls and less again on faces turned down.
    vec3 light = _AmbientColor.rgb * (0.8 + 0.2 * n.y) + _MainLightColor.rgb * (0.25 + 0.75 * ndl) * 0.75;
    int count = int(_PointLightCount);
    for (int i = 0; i < 8; i++)
    {
        if (i >= count) break;
        vec3 d = _PointLightPositions[i].xyz - worldPos;
        float atten = clamp(1.0 - length(d) / _PointLightPositions[i].w, 0.0, 1.0);
        light += _PointLightColors[i].rgb * atten * atten * max(dot(n, normalize(d)), 0.0);
    }
    color = vertexColor.rgb * _Color.rgb * light;
    tileCoord = worldPos.xz;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    if (_DepthPull > 0.0)
    {
        // Nearer along the ray through the same pixel: x and y stay, the depth comes forward.
        vec4 viewPos = matView * vec4(worldPos, 1.0);
        float d = length(viewPos.xyz);
        vec4 pulled = matProjection * vec4(viewPos.xyz * max(d - _DepthPull, 0.05) / max(d, 1e-4), 1.0);
        gl_Position.z = pulled.z / pulled.w * gl_Position.w;
    }
}
#endif
#ifdef FRAGMENT
in vec2 tileCoord;
in vec3 color;
uniform float _Tiles;
out vec4 finalColor;

void main()
{
    vec3 c = color;
    if (_Tiles > 0.0)
    {
        vec2 cell = tileCoord / _Tiles;
        vec2 f = abs(fract(cell) - 0.5);
        float grout = smoothstep(0.46, 0.5, max(f.x, f.y));
        float checker = mod(floor(cell.x) + floor(cell.y), 2.0);
        c *= (1.0 - 0.03 * checker) * (1.0 - 0.1 * grout);
    }
    finalColor = vec4(c, 1.0);
}
#endif
