// Composites the layer image (_MainTex, the shaded surface on transparent black) over the
// camera image already in the target. A 5x5 look at the coverage around each pixel gives a
// soft, anti-aliased silhouette and a darker rim along the outline of the whole body, so blobs
// that merge read as one glossy shape. Output is premultiplied (blend: one, one minus alpha):
// where no surface is near, alpha is 0 and the camera image stays as it was.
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
uniform vec4 _RimColor;
uniform float _RimWidth;
out vec4 finalColor;

void main()
{
    vec2 step = _MainTex_TexelSize.xy * max(_RimWidth, 0.5);
    vec4 center = texture(_MainTex, uv);
    // Cheap early out for the empty part of the screen.
    float probe = center.a
        + texture(_MainTex, uv + vec2(2.0, 2.0) * step).a + texture(_MainTex, uv + vec2(-2.0, 2.0) * step).a
        + texture(_MainTex, uv + vec2(2.0, -2.0) * step).a + texture(_MainTex, uv + vec2(-2.0, -2.0) * step).a;
    if (probe <= 0.0)
    {
        finalColor = vec4(0.0);
        return;
    }
    float coverage = 0.0;
    float weights = 0.0;
    vec3 colorSum = vec3(0.0);
    for (int y = -2; y <= 2; y++)
    {
        for (int x = -2; x <= 2; x++)
        {
            vec4 s = texture(_MainTex, uv + vec2(float(x), float(y)) * step);
            float w = exp(-0.35 * float(x * x + y * y));
            coverage += s.a * w;
            colorSum += s.rgb * w;
            weights += w;
        }
    }
    float blurred = coverage / weights;
    vec3 base = center.a > 0.5 ? center.rgb / center.a : colorSum / max(coverage, 1e-4);
    float alpha = smoothstep(0.18, 0.5, blurred);
    float rim = 1.0 - smoothstep(0.5, 0.97, blurred);
    vec3 color = mix(base, base * _RimColor.rgb, rim * _RimColor.a);
    finalColor = vec4(color * alpha, alpha);
}
#endif
