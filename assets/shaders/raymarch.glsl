// Ray-marched look: a sphere (_sphere1: centre, radius) and an ellipsoid at the origin (radii
// _elipsoidParameters.x, .y, .y, turned _rotateDegrees about the vertical) joined by a smooth
// union of _smooth. The quad covers the part of the screen the shapes and their shadow can
// reach; each corner's ray is interpolated from _CameraFrustum's corner rays by its texture
// coordinates (its place on the screen); _CamToWorld turns the ray into the world. Rays are marched only
// inside a sphere around each shape. Drawn over the camera image (premultiplied): the shapes,
// and on the floor (y = 0) under them a soft contact shadow; every other pixel (rays that miss
// or pass _maxDepthDistance) is discarded, which is what spares the software renderer the rest
// of the shader there. The edge is anti-aliased from each ray's closest approach; the shading
// is soft and glossy like the metaball surface's: wrapped diffuse, a deeper rim and one
// blurred highlight.
#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
uniform mat4 _CameraFrustum;
uniform mat4 _CamToWorld;
uniform float _rotateDegrees;
uniform vec4 _elipsoidParameters;
out vec2 uv;
out vec3 rayWorld;
flat out vec2 turn;
flat out vec3 radii;
void main()
{
    // Values that are the same for every pixel, worked out once per corner.
    float angle = radians(_rotateDegrees);
    turn = vec2(cos(angle), sin(angle));
    radii = max(vec3(_elipsoidParameters.x, _elipsoidParameters.y, _elipsoidParameters.y), vec3(1e-3));
    // The quad's place on the screen (its texture coordinates, 0..1 from the bottom left)
    // between the frustum's corner rays (rows: top left, top right, bottom right, bottom left);
    // the rays at distance 1 lie on a plane, so this is exact anywhere on the screen.
    vec3 bottom = mix(_CameraFrustum[3].xyz, _CameraFrustum[2].xyz, vertexTexCoord.x);
    vec3 top = mix(_CameraFrustum[0].xyz, _CameraFrustum[1].xyz, vertexTexCoord.x);
    vec3 rayView = mix(bottom, top, vertexTexCoord.y);
    rayWorld = (_CamToWorld * vec4(rayView, 0.0)).xyz;
    uv = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
}
#endif
#ifdef FRAGMENT
in vec2 uv;
in vec3 rayWorld;
flat in vec2 turn;
flat in vec3 radii;
uniform mat4 _CamToWorld;
uniform vec4 _directionalLight;
uniform float _maxRayDistance;
uniform float _accuracy;
uniform float _smooth;
uniform float _rotateDegrees;
uniform int _maxIterations;
uniform float _maxDepthDistance;
uniform vec4 _sphere1;
uniform vec4 _elipsoidParameters;
uniform vec4 _mainColor;
uniform vec4 _ScreenParams;
uniform mat4 _CameraFrustum;
out vec4 finalColor;

float smoothUnion(float a, float b, float k)
{
    float h = clamp(0.5 + 0.5 * (b - a) / max(k, 1e-4), 0.0, 1.0);
    return mix(b, a, h) - k * h * (1.0 - h);
}

// The ellipsoid's turn and radii, from the vertex stage, set at the start of main.
vec2 g_turn;
vec3 g_radii;

float ellipsoid(vec3 p, vec3 r)
{
    float k0 = length(p / r);
    float k1 = length(p / (r * r));
    return k0 * (k0 - 1.0) / max(k1, 1e-6);
}

float map(vec3 p)
{
    vec3 q = vec3(g_turn.x * p.x - g_turn.y * p.z, p.y, g_turn.y * p.x + g_turn.x * p.z);
    float sphere = length(p - _sphere1.xyz) - _sphere1.w;
    return smoothUnion(sphere, ellipsoid(q, g_radii), _smooth);
}

vec3 normalAt(vec3 p)
{
    // Four samples on a tetrahedron instead of six on the axes.
    vec2 k = vec2(1.0, -1.0) * 0.0015;
    return normalize(k.xyy * map(p + k.xyy) + k.yyx * map(p + k.yyx) + k.yxy * map(p + k.yxy) + k.xxx * map(p + k.xxx));
}

// Where a ray enters and leaves a sphere (t0 > t1 when it misses).
vec2 sphereSpan(vec3 ro, vec3 rd, vec3 center, float radius)
{
    vec3 oc = ro - center;
    float b = dot(oc, rd), c = dot(oc, oc) - radius * radius;
    float disc = b * b - c;
    if (disc <= 0.0) return vec2(1.0, -1.0);
    float root = sqrt(disc);
    return vec2(-b - root, -b + root);
}

void main()
{
    vec3 ro = _CamToWorld[3].xyz;
    vec3 rd = normalize(rayWorld);
    float limit = min(_maxRayDistance, _maxDepthDistance > 0.0 ? _maxDepthDistance : _maxRayDistance);
    g_turn = turn;
    g_radii = radii;
    // A sphere around each shape, grown by the blend.
    float grow = max(_smooth, 0.0) + 0.05;
    vec2 a = sphereSpan(ro, rd, _sphere1.xyz, _sphere1.w + grow);
    vec2 e = sphereSpan(ro, rd, vec3(0.0), max(g_radii.x, g_radii.y) + grow);
    bool hitA = a.y > max(a.x, 0.0), hitE = e.y > max(e.x, 0.0);
    // Floor pixels near the shapes get their soft contact shadow.
    bool nearFloor = false;
    vec3 f = vec3(0.0);
    if (rd.y < -1e-4)
    {
        f = ro + rd * (-ro.y / rd.y);
        nearFloor = min(length(f.xz - _sphere1.xz) - _sphere1.w, length(f.xz) - max(g_radii.x, g_radii.y)) < grow + 0.9;
    }
    if (!hitA && !hitE && !nearFloor)
    {
        discard;
    }
    float floorShade = 1.0;
    if (nearFloor)
    {
        float d = map(f + vec3(0.0, 0.05, 0.0));
        floorShade = 1.0 - 0.42 * (1.0 - smoothstep(0.0, 0.9, d));
    }
    // Darkening by the shadow, as premultiplied output over the camera image.
    vec4 behind = vec4(0.0, 0.0, 0.0, 1.0 - floorShade);
    if (!hitA && !hitE)
    {
        finalColor = behind;
        return;
    }
    float t = max(min(hitA ? a.x : 1e9, hitE ? e.x : 1e9), 0.0);
    float end = min(max(hitA ? a.y : -1.0, hitE ? e.y : -1.0), limit);
    // A pixel's width in radians, for a soft, anti-aliased edge: the closest approach of a
    // ray that misses still covers part of its pixel.
    float pixel = 2.0 * length(_CameraFrustum[0].xyz - _CameraFrustum[3].xyz) / max(_ScreenParams.y, 1.0) * 0.5;
    float closest = 1e9, closestT = t;
    float hitT = -1.0;
    for (int i = 0; i < 300; i++)
    {
        if (i >= _maxIterations || t > end) break;
        float d = map(ro + rd * t);
        float ratio = d / max(t, 1e-3);
        if (ratio < closest)
        {
            closest = ratio;
            closestT = t;
        }
        // Closer than _accuracy, or than a quarter of the pixel at that distance, is a hit.
        if (d < max(_accuracy, 0.25 * pixel * t))
        {
            hitT = t;
            break;
        }
        // Rays that skim the shape still move on by a quarter of a pixel a step.
        t += max(d, 0.25 * pixel * t);
    }
    float coverage = hitT >= 0.0 ? 1.0 : 1.0 - smoothstep(0.0, pixel, closest);
    if (coverage <= 0.0)
    {
        finalColor = behind;
        return;
    }
    if (hitT < 0.0)
    {
        // Shade the edge pixel from the closest point along its ray.
        hitT = closestT;
    }
    vec3 p = ro + rd * hitT;
    vec3 n = normalAt(p);
    vec3 l = normalize(-_directionalLight.xyz);
    float wrap = 0.5 + 0.5 * dot(n, l);
    float diffuse = wrap * wrap * (3.0 - 2.0 * wrap);
    vec3 base = _mainColor.rgb;
    vec3 color = base * mix(0.68, 1.04, diffuse);
    float rim = pow(1.0 - clamp(dot(n, -rd), 0.0, 1.0), 2.0);
    color = mix(color, base * base * 0.75, rim * 0.6);
    vec3 h = normalize(l - rd);
    float nh = max(dot(n, h), 0.0);
    color += vec3(pow(nh, 40.0) * 0.5 + pow(nh, 8.0) * 0.1) * (1.0 - rim);
    // The shape covers the shadow behind it by its coverage.
    finalColor = vec4(color * coverage, 1.0 - (1.0 - behind.a) * (1.0 - coverage));
}
#endif
