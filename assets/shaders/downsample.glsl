// A quarter-size copy of _MainTex: each target pixel is the average of the 4 x 4 source texels
// under it (four bilinear taps, each the mean of a 2 x 2 block). Premultiplied colours stay
// premultiplied, so coverage and colour blur together.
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
out vec4 finalColor;
void main()
{
    vec2 t = _MainTex_TexelSize.xy;
    finalColor = 0.25 * (texture(_MainTex, uv + vec2(-t.x, -t.y)) + texture(_MainTex, uv + vec2(t.x, -t.y))
                       + texture(_MainTex, uv + vec2(-t.x, t.y)) + texture(_MainTex, uv + vec2(t.x, t.y)));
}
#endif
