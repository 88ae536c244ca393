// Widget shapes drawn from signed distances: rounded boxes, ellipses, stars, triangles,
// capsules, arcs and gears, anti-aliased at any size, softened into shadows, stroked, and cut
// by a horizontal, vertical or radial fill. Coordinates are framebuffer pixels; `local` is the
// pixel's offset from the quad's centre (y down).
#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 local;
out vec4 tint;
void main()
{
    local = vertexTexCoord;
    tint = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#endif
#ifdef FRAGMENT
in vec2 local;
in vec4 tint;
uniform int shape;
uniform vec4 p0;
uniform vec4 p1;
uniform float radius;
uniform float stroke;
uniform float softness;
uniform int fillMode;
uniform float fillAmount;
uniform vec2 halfSize;
out vec4 finalColor;

const float PI = 3.14159265;

float roundBox(vec2 p, vec2 b, float r)
{
    vec2 q = abs(p) - b + r;
    return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
}

float ellipse(vec2 p, vec2 r)
{
    float k = min(r.x, r.y);
    return (length(p / max(r, vec2(0.001))) - 1.0) * k;
}

// Five-pointed star, one point straight up (screen y grows down).
float star5(vec2 p, float r, float rf)
{
    p.y = -p.y;
    const vec2 k1 = vec2(0.809016994375, -0.587785252292);
    const vec2 k2 = vec2(-k1.x, k1.y);
    p.x = abs(p.x);
    p -= 2.0 * max(dot(k1, p), 0.0) * k1;
    p -= 2.0 * max(dot(k2, p), 0.0) * k2;
    p.x = abs(p.x);
    p.y -= r;
    vec2 ba = rf * vec2(-k1.y, k1.x) - vec2(0.0, 1.0);
    float h = clamp(dot(p, ba) / dot(ba, ba), 0.0, r);
    return length(p - ba * h) * sign(p.y * ba.x - p.x * ba.y);
}

float triangle(vec2 p, vec2 a, vec2 b, vec2 c)
{
    vec2 e0 = b - a, e1 = c - b, e2 = a - c;
    vec2 v0 = p - a, v1 = p - b, v2 = p - c;
    vec2 pq0 = v0 - e0 * clamp(dot(v0, e0) / dot(e0, e0), 0.0, 1.0);
    vec2 pq1 = v1 - e1 * clamp(dot(v1, e1) / dot(e1, e1), 0.0, 1.0);
    vec2 pq2 = v2 - e2 * clamp(dot(v2, e2) / dot(e2, e2), 0.0, 1.0);
    float s = sign(e0.x * e2.y - e0.y * e2.x);
    vec2 d = min(min(vec2(dot(pq0, pq0), s * (v0.x * e0.y - v0.y * e0.x)),
                     vec2(dot(pq1, pq1), s * (v1.x * e1.y - v1.y * e1.x))),
                     vec2(dot(pq2, pq2), s * (v2.x * e2.y - v2.y * e2.x)));
    return -sqrt(d.x) * sign(d.y);
}

float capsule(vec2 p, vec2 a, vec2 b, float r)
{
    vec2 pa = p - a, ba = b - a;
    float h = clamp(dot(pa, ba) / max(dot(ba, ba), 0.0001), 0.0, 1.0);
    return length(pa - ba * h) - r;
}

// An arc of radius ra and half thickness rb, open by `aperture` either side of its middle,
// which points along `rotation` (0 = up, clockwise).
float arc(vec2 p, float ra, float rb, float aperture, float rotation)
{
    float c = cos(rotation), s = sin(rotation);
    p = vec2(c * p.x + s * p.y, -s * p.x + c * p.y);
    p.y = -p.y;
    vec2 sc = vec2(sin(aperture), cos(aperture));
    p.x = abs(p.x);
    return ((sc.y * p.x > sc.x * p.y) ? length(p - sc * ra) : abs(length(p) - ra)) - rb;
}

float gear(vec2 p, float outer, float depth, float hole, float teeth)
{
    float a = atan(p.y, p.x);
    float wave = smoothstep(-0.25, 0.25, cos(a * teeth));
    float d = length(p) - (outer - depth + depth * wave);
    return max(d * 0.8, hole - length(p));
}

float distanceToShape(vec2 p)
{
    if (shape == 0) return roundBox(p - p0.xy, p0.zw, radius);
    if (shape == 1) return ellipse(p - p0.xy, p0.zw);
    if (shape == 2) return star5(p - p0.xy, p0.z - radius, p0.w) - radius;
    if (shape == 3) return triangle(p, p0.xy, p0.zw, p1.xy) - radius;
    if (shape == 4) return capsule(p, p0.xy, p0.zw, radius);
    if (shape == 5) return arc(p - p0.xy, p0.z, p0.w, p1.x, p1.y);
    return gear(p - p0.xy, p0.z, p0.w, p1.x, p1.y);
}

void main()
{
    float d = distanceToShape(local);
    if (stroke > 0.0)
    {
        d = abs(d + stroke * 0.5) - stroke * 0.5;
    }
    float soft = max(softness, 0.75);
    float alpha = 1.0 - smoothstep(-soft * 0.5, soft * 0.5, d);
    if (fillMode == 1)
    {
        alpha *= clamp(fillAmount * 2.0 * halfSize.x - (local.x + halfSize.x) + 0.5, 0.0, 1.0);
    }
    else if (fillMode == 2)
    {
        alpha *= clamp(fillAmount * 2.0 * halfSize.y - (halfSize.y - local.y) + 0.5, 0.0, 1.0);
    }
    else if (fillMode == 3)
    {
        float a = atan(local.x, -local.y);
        if (a < 0.0) a += 2.0 * PI;
        float edge = (fillAmount * 2.0 * PI - a) * length(local);
        alpha *= fillAmount >= 1.0 ? 1.0 : clamp(edge + 0.5, 0.0, 1.0);
    }
    if (alpha <= 0.0)
    {
        discard;
    }
    finalColor = vec4(tint.rgb, tint.a * alpha);
}
#endif
