#version 330
// Rounded corners for UI quads. The quad's UV runs 0..1 across it.
// Default: _CornerRadius and _CornerSmooth are shares of half the shorter side, _Aspect is width / height,
// and an _InnerSize above 0 hollows the shape out to a band of that share.
// WIDTH_HEIGHT_RADIUS: _WidthHeightRadius = (width, height, radius, crop) in canvas units; the picture is
// inset by crop on every side and its corners rounded by radius.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform float _CornerRadius;
uniform float _CornerSmooth;
uniform float _InnerSize;
uniform float _Aspect;
uniform vec4 _WidthHeightRadius;

out vec4 finalColor;

// Signed distance from p to a rounded box of half size b and corner radius r (negative inside).
float roundedBox(vec2 p, vec2 b, float r)
{
    vec2 q = abs(p) - b + vec2(r);
    return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
}

void main()
{
    vec2 uv = fragTexCoord;
    vec4 c = texture(texture0, uv) * fragColor;
#ifdef WIDTH_HEIGHT_RADIUS
    vec2 size = max(_WidthHeightRadius.xy, vec2(1.0));
    vec2 p = (uv - 0.5) * size;
    vec2 hb = max(size * 0.5 - vec2(_WidthHeightRadius.w), vec2(0.0));
    float r = clamp(_WidthHeightRadius.z, 0.0, min(hb.x, hb.y));
    float d = roundedBox(p, hb, r);
    float a = 1.0 - smoothstep(-0.75, 0.75, d);
#else
    // Units of half the shorter side: the box is (aspect, 1) or (1, 1 / aspect).
    float aspect = _Aspect > 0.0 ? _Aspect : 1.0;
    vec2 hb = aspect >= 1.0 ? vec2(aspect, 1.0) : vec2(1.0, 1.0 / aspect);
    vec2 p = (uv - 0.5) * 2.0 * hb;
    float r = clamp(_CornerRadius, 0.0, 1.0);
    float soft = max(_CornerSmooth, 0.01);
    float d = roundedBox(p, hb, r);
    float a = 1.0 - smoothstep(-soft, 0.0, d);
    if (_InnerSize > 0.0)
    {
        float inner = d + clamp(_InnerSize, 0.0, 0.5) * 2.0;
        a *= smoothstep(-soft, 0.0, inner);
    }
#endif
    finalColor = vec4(c.rgb, c.a * a);
}
