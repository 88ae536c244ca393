// The flat look: every ball drawn as a circle of a 2D signed distance field over the camera
// image. Circles closer than _Smooth pixels melt together (an exponential smooth minimum) and
// mix their colours; the shape gets a soft toon shading from its own distance field, a
// highlight and a darker outline. CircleSDFPass first adds up every circle's share of the
// union into MetaballRT (circle_sdf_sums); this shader, on quads over the screen tiles near
// circles (uv: the viewport position), turns the sums into the shape, premultiplied; pixels no
// circle reaches are discarded. On the software renderer code behind an untaken branch costs
// as much as code that runs; a discard is what skips the rest of a shader.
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
uniform sampler2D MetaballRT;
uniform float _Smooth;
out vec4 finalColor;

void main()
{
    float k = max(_Smooth, 1.0);
    vec4 sums = texture(MetaballRT, uv);
    if (sums.a < 0.05)
    {
        discard;
    }
    float dist = -k * log(sums.a);
    vec3 base = sums.rgb / sums.a;
    float inside = 1.0 - smoothstep(-1.0, 1.0, dist);
    float depth = clamp(-dist / (2.5 * k), 0.0, 1.0);
    vec3 shaded = base * (0.8 + 0.22 * smoothstep(0.0, 0.6, depth));
    float rim = 1.0 - smoothstep(1.5, 6.0, -dist);
    shaded = mix(shaded, shaded * 0.55, rim);
    float glint = smoothstep(0.5, 0.85, depth) * 0.22;
    shaded += vec3(glint);
    finalColor = vec4(shaded * inside, inside);
}
#endif
