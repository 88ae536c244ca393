// Ray-marched look: a sphere (_sphere1: centre, radius) and an ellipsoid at the origin (radii
// _elipsoidParameters.x, .y, .y, turned _rotateDegrees about the vertical) joined by a smooth
// union of _smooth. Each corner of the full-screen quad names its row of _CameraFrustum in its
// z; _CamToWorld turns the interpolated camera-space ray into the world. Rays that miss or
// pass _maxDepthDistance show the camera image (_MainTex) unchanged.
#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
uniform mat4 _CameraFrustum;
uniform mat4 _CamToWorld;
out vec2 uv;
out vec3 rayWorld;
void main()
{
    int corner = int(vertexPosition.z + 0.5);
    vec3 rayView = _CameraFrustum[corner].xyz;
    rayWorld = (_CamToWorld * vec4(rayView, 0.0)).xyz;
    uv = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
}
#endif
#ifdef FRAGMENT
in vec2 uv;
in vec3 rayWorld;
uniform sampler2D _MainTex;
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
out vec4 finalColor;

float smoothUnion(float a, float b, float k)
{
    float h = clamp(0.5 + 0.5 * (b - a) / max(k, 1e-4), 0.0, 1.0);
    return mix(b, a, h) - k * h * (1.0 - h);
}

float ellipsoid(vec3 p, vec3 r)
{
    float k0 = length(p / r);
    float k1 = length(p / (r * r));
    return k0 * (k0 - 1.0) / max(k1, 1e-6);
}

float map(vec3 p)
{
    float a = radians(_rotateDegrees);
    float c = cos(a), s = sin(a);
    vec3 q = vec3(c * p.x - s * p.z, p.y, s * p.x + c * p.z);
    vec3 radii = max(vec3(_elipsoidParameters.x, _elipsoidParameters.y, _elipsoidParameters.y), vec3(1e-3));
    float sphere = length(p - _sphere1.xyz) - _sphere1.w;
    return smoothUnion(sphere, ellipsoid(q, radii), _smooth);
}

vec3 normalAt(vec3 p)
{
    vec2 e = vec2(0.002, 0.0);
    return normalize(vec3(map(p + e.xyy) - map(p - e.xyy), map(p + e.yxy) - map(p - e.yxy), map(p + e.yyx) - map(p - e.yyx)));
}

void main()
{
    vec4 scene = texture(_MainTex, uv);
    vec3 ro = _CamToWorld[3].xyz;
    vec3 rd = normalize(rayWorld);
    float limit = min(_maxRayDistance, _maxDepthDistance > 0.0 ? _maxDepthDistance : _maxRayDistance);
    float t = 0.0;
    bool hit = false;
    for (int i = 0; i < 300; i++)
    {
        if (i >= _maxIterations || t > limit) break;
        float d = map(ro + rd * t);
        if (d < _accuracy)
        {
            hit = true;
            break;
        }
        t += d;
    }
    if (!hit)
    {
        finalColor = scene;
        return;
    }
    vec3 p = ro + rd * t;
    vec3 n = normalAt(p);
    vec3 l = normalize(-_directionalLight.xyz);
    float ndl = dot(n, l);
    float toon = 0.6 + 0.25 * smoothstep(-0.1, 0.12, ndl) + 0.15 * smoothstep(0.45, 0.62, ndl);
    vec3 h = normalize(l - rd);
    float gloss = smoothstep(0.955, 0.975, dot(n, h));
    float rim = pow(1.0 - clamp(dot(n, -rd), 0.0, 1.0), 3.0);
    vec3 color = _mainColor.rgb * toon * (1.0 - 0.45 * rim) + vec3(gloss * 0.75);
    finalColor = vec4(color, 1.0);
}
#endif
