// The metaball surface drawn into the layer image. Vertices shaded on the CPU from the balls
// (MetaballShading: colour w = 0) bring the balls' smooth outward normal and their RGB colour;
// any other mesh in the surface's layout brings a hue, saturation, value triple (not RGB; w
// reads 1) and its own normals, lit double-sided with back faces turned around. Lighting: a
// soft wrapped diffuse that keeps the colours saturated, one blurred highlight on each dome
// (_Gloss: strength, sharpness, rim depth) and a darker, deeper rim towards the silhouette.
// The props' lamps light the floor and walls, not the blobs: a light loop in every pixel of
// the surface cost the software renderer a third of the surface's drawing.
#ifdef VERTEX
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
out vec3 worldPos;
out vec3 worldNormal;
out vec3 baseColor;
out float twoSided;

vec3 hsv2rgb(vec3 c)
{
    vec3 p = abs(fract(c.xxx + vec3(1.0, 2.0 / 3.0, 1.0 / 3.0)) * 6.0 - 3.0);
    return c.z * mix(vec3(1.0), clamp(p - 1.0, 0.0, 1.0), c.y);
}

void main()
{
    bool shaded = vertexColor.w < 0.5;
    baseColor = shaded ? vertexColor.rgb
        : vertexColor.z > 0.004 ? hsv2rgb(clamp(vertexColor.xyz, 0.0, 1.0)) : vec3(0.8);
    twoSided = shaded ? 0.0 : 1.0;
    worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    worldNormal = mat3(matModel) * vertexNormal;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#endif
#ifdef FRAGMENT
in vec3 worldPos;
in vec3 worldNormal;
in vec3 baseColor;
in float twoSided;
uniform vec4 _WorldSpaceCameraPos;
uniform vec4 _MainLightDirection;
uniform vec4 _MainLightColor;
uniform vec4 _AmbientColor;
uniform vec4 _Gloss;
out vec4 finalColor;

void main()
{
    vec3 n = normalize(worldNormal);
    // Camera space flips z, so OpenGL's "front" is the side facing away from the normal.
    if (twoSided > 0.5 && gl_FrontFacing) n = -n;
    vec3 v = normalize(_WorldSpaceCameraPos.xyz - worldPos);
    vec3 l = normalize(-_MainLightDirection.xyz);
    float strength = _Gloss.x > 0.0 ? _Gloss.x : 0.5;
    float sharpness = _Gloss.y > 0.0 ? _Gloss.y : 40.0;
    float rimDepth = _Gloss.z > 0.0 ? _Gloss.z : 0.55;

    // Toy-like light that keeps the colour saturated: the lit side at full colour, the side
    // away from the sun a little darker and tinted by the ambient light, never grey.
    float diffuse = 0.5 + 0.5 * dot(n, l);
    diffuse = diffuse * diffuse * (3.0 - 2.0 * diffuse);
    vec3 shadowTint = mix(vec3(1.0), _AmbientColor.rgb / max(max(_AmbientColor.r, _AmbientColor.g), max(_AmbientColor.b, 1e-3)), 0.35);
    vec3 light = mix(0.68 * shadowTint, _MainLightColor.rgb * 1.04, diffuse);
    vec3 base = baseColor;
    vec3 color = base * light;
    // Towards the silhouette the colour deepens: darker and more saturated, not grey.
    float facing = clamp(dot(n, v), 0.0, 1.0);
    float rim = pow(1.0 - facing, 2.0);
    color = mix(color, base * base * 0.75, rim * rimDepth);
    // One soft highlight per dome: a blurred spot with a faint wider sheen around it.
    vec3 h = normalize(l + v);
    float nh = max(dot(n, h), 0.0);
    float spot = pow(nh, sharpness);
    float sheen = pow(nh, sharpness * 0.2) * 0.1;
    color += _MainLightColor.rgb * (spot * strength + sheen) * (1.0 - rim);
    finalColor = vec4(color, 1.0);
}
#endif
