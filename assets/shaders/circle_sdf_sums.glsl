// The circles' shares of the flat look's smooth union (see circle_sdf): a quad per circle
// (colour: its RGB and radius in camera pixels; uv: its centre in camera pixels) adds
// e^(-d / _Smooth) and that times its colour into MetaballRT with additive blending, d the
// pixel's distance past the circle's edge (held at most 2 _Smooth inside). MetaballRT is
// smaller than the camera target: _SplatScale camera pixels to one of its pixels. The quad's
// corners lie past the circle's reach and are discarded.
#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 uv;
out vec4 circle;
void main()
{
    uv = vertexTexCoord;
    circle = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#endif
#ifdef FRAGMENT
in vec2 uv;
in vec4 circle;
uniform float _Smooth;
uniform float _SplatScale;
out vec4 finalColor;

void main()
{
    float k = max(_Smooth, 1.0);
    float d = length(gl_FragCoord.xy * _SplatScale - uv) - circle.w;
    if (d > 6.0 * k)
    {
        discard;
    }
    float w = exp(-max(d, -2.0 * k) / k);
    finalColor = vec4(circle.rgb * w, w);
}
#endif
