// The flat look: the camera image with every ball drawn as a circle of a 2D signed distance
// field. Circles closer than _Smooth pixels melt together (smooth minimum) and mix their
// colours; the shape gets a soft toon shading from its own distance field, a highlight and a
// darker outline. _Balls holds viewport x, y and the radius in pixels; _BallColors the RGB.
// Where no circle is, the camera image passes through unchanged.
#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
out vec2 uv;
void main()
{
    uv = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#endif
#ifdef FRAGMENT
in vec2 uv;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform float _BallCount;
uniform vec4 _Balls[64];
uniform vec4 _BallColors[64];
uniform float _Smooth;
out vec4 finalColor;

void main()
{
    vec4 scene = texture(_MainTex, uv);
    vec2 p = uv * _MainTex_TexelSize.zw;
    float k = max(_Smooth, 1.0);
    // Exponential smooth minimum: sum of e^(-d/k); colours weighted the same way.
    float sum = 0.0;
    vec3 colorSum = vec3(0.0);
    int count = int(_BallCount);
    for (int i = 0; i < 64; i++)
    {
        if (i >= count) break;
        vec2 c = _Balls[i].xy * _MainTex_TexelSize.zw;
        float d = length(p - c) - _Balls[i].z;
        float w = exp(-clamp(d, -60.0, 200.0) / k);
        sum += w;
        colorSum += _BallColors[i].rgb * w;
    }
    if (sum < 1e-6)
    {
        finalColor = scene;
        return;
    }
    float dist = -k * log(sum);
    vec3 base = colorSum / sum;
    float inside = 1.0 - smoothstep(-1.0, 1.0, dist);
    float depth = clamp(-dist / 40.0, 0.0, 1.0);
    vec3 shaded = base * (0.78 + 0.22 * smoothstep(0.0, 0.5, depth));
    float rim = 1.0 - smoothstep(1.5, 6.0, -dist);
    shaded = mix(shaded, shaded * 0.55, rim);
    float glint = smoothstep(0.55, 0.8, depth) * 0.25;
    shaded += vec3(glint);
    finalColor = vec4(mix(scene.rgb, shaded, inside), 1.0);
}
#endif
