// The shown metaball surface (MetaballShading): vertices already on the balls' smooth shape,
// with its outward normal, the balls' blended RGB colour and its gloss (colour w: 1 on a
// ball's dome, 0 towards the joins between balls). Jelly: a soft wrapped light that keeps the
// colour saturated, light coming through
// the body where it is thin and low, a thin deeper rim at the outline, one soft highlight per
// ball and a faint sheen of the sky on top.
#ifdef VERTEX
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
out vec3 worldPos;
out vec3 worldNormal;
out vec3 baseColor;
out float gloss;
void main()
{
    baseColor = vertexColor.rgb;
    gloss = vertexColor.a;
    worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    worldNormal = mat3(matModel) * vertexNormal;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#endif
#ifdef FRAGMENT
in vec3 worldPos;
in vec3 worldNormal;
in vec3 baseColor;
in float gloss;
uniform vec4 _WorldSpaceCameraPos;
uniform vec4 _MainLightDirection;
uniform vec4 _MainLightColor;
uniform vec4 _AmbientColor;
uniform vec4 _Gloss;
uniform vec4 _FlatColor;
uniform float _Flat;
out vec4 finalColor;

void main()
{
    vec3 n = normalize(worldNormal);
    vec3 v = normalize(_WorldSpaceCameraPos.xyz - worldPos);
    vec3 l = normalize(-_MainLightDirection.xyz);
    float strength = _Gloss.x > 0.0 ? _Gloss.x : 0.55;
    float sharpness = _Gloss.y > 0.0 ? _Gloss.y : 70.0;
    float rimDepth = _Gloss.z > 0.0 ? _Gloss.z : 0.6;
    vec3 base = baseColor;

    // Soft light that never greys the colour: the lit side at full colour, the far side a
    // little darker and tinted by the ambient light.
    float wrap = clamp(0.5 + 0.5 * dot(n, l), 0.0, 1.0);
    wrap = wrap * wrap * (3.0 - 2.0 * wrap);
    vec3 ambient = _AmbientColor.rgb / max(max(_AmbientColor.r, _AmbientColor.g), max(_AmbientColor.b, 1e-3));
    vec3 light = mix(0.66 * mix(vec3(1.0), ambient, 0.35), _MainLightColor.rgb * 1.05, wrap);
    vec3 color = base * light;
    // Jelly lets light through: low on the body and on the side turned from the sun the colour
    // glows brighter and purer.
    float low = 1.0 - smoothstep(0.0, 0.3, worldPos.y);
    float through = low * (0.35 + 0.65 * (1.0 - wrap));
    color = mix(color, base * 1.08 + 0.04, 0.32 * through);
    // A thin, deeper rim at the outline.
    float facing = clamp(dot(n, v), 0.0, 1.0);
    float rim = 1.0 - smoothstep(0.0, 0.42, facing);
    color = mix(color, base * base * 0.62, rim * rimDepth);
    // The sky's sheen on top, one soft highlight per ball.
    color += vec3(0.05, 0.06, 0.08) * smoothstep(0.55, 1.0, n.y) * (1.0 - rim);
    // One soft highlight per ball: the gloss is full on a ball's dome and gone at the joins.
    vec3 h = normalize(l + v);
    float nh = max(dot(n, h), 0.0);
    float spot = pow(nh, sharpness);
    float halo = pow(nh, sharpness * 0.18) * 0.12;
    color += _MainLightColor.rgb * (spot * strength + halo) * gloss * (1.0 - rim);
    // Coverage: how far inside the outline the pixel lies, in pixels. Towards a silhouette the
    // facing falls to 0 like the square root of the distance, so the facing over its change
    // across the pixel is twice that distance; near the floor the height over its change is the
    // distance to the line where the blob stands. The composite's filter turns the ramp into a
    // smooth edge at the camera's size, with no steps of the layer's pixels.
    float side = dot(n, v);
    float toSide = 0.5 * side / max(fwidth(side), 1e-5);
    float toFloor = worldPos.y / max(fwidth(worldPos.y), 1e-6);
    float cover = clamp(min(toSide, toFloor) + 0.5, 0.0, 1.0);
    if (_Flat > 0.5) color = _FlatColor.rgb;
    finalColor = vec4(color * cover, cover);
}
#endif
