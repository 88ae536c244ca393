// Composites the layer image (_MainTex: the shaded surface on transparent black, usually at a
// fraction of the camera's size) over the camera image already in the target. Two bilinear
// taps half a layer texel either side of the pixel give a smooth tent of the layer: the
// silhouette comes out round and anti-aliased at any scale between the images; a
// tap of the layer's quarter-size blur (_LayerBlurRT, when _LayerBlurOn is 1) is high wherever
// the surface lies on most sides, so pinholes, gaps narrower than the blur and concave corners
// fill with the colour around them and touching blobs melt together. A darker band (_RimColor,
// its alpha the strength) runs just inside the outline of the whole body, so blobs that merge
// read as one glossy shape. Output is premultiplied (blend: one, one minus alpha); where no
// surface is near the pixel is discarded and the camera image stays as it was.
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
uniform sampler2D _LayerBlurRT;
uniform float _LayerBlurOn;
uniform vec4 _RimColor;
out vec4 finalColor;

void main()
{
    // The blur reaches past everything the four taps below can see: where it is empty there is
    // nothing to draw, and a discard is what spares the software renderer the rest.
    vec4 blur = _LayerBlurOn > 0.5 ? texture(_LayerBlurRT, uv) : vec4(1.0);
    if (blur.a <= 0.002)
    {
        discard;
    }
    vec2 o = _MainTex_TexelSize.xy * 0.5;
    // Two bilinear taps either side of the pixel (a tent over 3 x 2 layer texels): as smooth
    // an edge at screen scale as four taps, for half the reads.
    vec4 near = 0.5 * (texture(_MainTex, uv + vec2(-o.x, -0.35 * o.y)) + texture(_MainTex, uv + vec2(o.x, 0.35 * o.y)));
    if (_LayerBlurOn < 0.5)
    {
        blur = vec4(0.0);
    }
    if (near.a + blur.a <= 0.004)
    {
        discard;
    }
    float fill = smoothstep(0.45, 0.65, blur.a);
    float coverage = max(near.a, fill);
    vec3 color = near.a > 0.02 ? near.rgb / near.a : blur.rgb / max(blur.a, 1e-4);
    color = mix(color, blur.rgb / max(blur.a, 1e-4), fill * (1.0 - near.a));
    float alpha = smoothstep(0.12, 0.7, coverage);
    float rim = 1.0 - smoothstep(0.5, 1.0, coverage);
    color = mix(color, color * _RimColor.rgb, rim * _RimColor.a);
    finalColor = vec4(color * alpha, alpha);
}
#endif
