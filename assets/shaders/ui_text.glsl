// Text from a signed-distance glyph atlas: the edge sits at 0.5 and is smoothed over one
// screen pixel whatever the size, so labels stay crisp from small print to a level number.
#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 uv;
out vec4 tint;
void main()
{
    uv = vertexTexCoord;
    tint = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#endif
#ifdef FRAGMENT
in vec2 uv;
in vec4 tint;
uniform sampler2D texture0;
uniform float bold;
out vec4 finalColor;
void main()
{
    float d = texture(texture0, uv).a - 0.5 + bold;
    float w = max(length(vec2(dFdx(d), dFdy(d))), 0.0001);
    float alpha = smoothstep(-w, w, d);
    if (alpha <= 0.0)
    {
        discard;
    }
    finalColor = vec4(tint.rgb, tint.a * alpha);
}
#endif
