#version 330
// The free-colour picture in one quad. The mark image names each pixel's region (red - 8 = colour
// number, green - 8 = region index). The fill table (256 x 256 RGBA, column = colour number, row =
// region index) holds the region's fill: colour in rgb, radius code in alpha (radius / 1024, never 0
// for a filled region; 0 = not filled). The click table holds the tap in rg and the gradient flag in b.
// A gradient runs from the full colour at the tap to a pale tint of it, over 3 region radii (at least
// 6 % of the picture). Unfilled regions are white; the line art is laid over everything.
// FreeFillShading.cs mirrors this on the CPU for previews; keep the two in step.

in vec2 fragTexCoord;   // (0,0) at the picture's bottom-left
in vec4 fragColor;

uniform sampler2D _MaskTex;       // line art, linear
uniform sampler2D _MarkTex;       // mark image, nearest
uniform sampler2D _FreeColorTex;  // fill table, nearest
uniform sampler2D _ClickPosTex;   // click table, nearest
uniform float _Radius;            // radius of the fill applied last (not needed for drawing)
uniform vec4 _OpenColor;          // unfilled regions and pixels of no region
uniform vec4 _LineColor;          // the line art's colour

out vec4 finalColor;

const float PALE = 0.7;
const float RADII = 3.0;
const float MIN_SPREAD = 0.06;

void main()
{
    vec2 uv = fragTexCoord;
    vec3 mark = texture(_MarkTex, uv).rgb;
    ivec2 pair = ivec2(floor(mark.rg * 255.0 + 0.5)) - 8;
    bool inside = pair.x >= 0 && pair.y >= 0 && pair.x < 256 && pair.y < 256;

    vec3 base = _OpenColor.rgb;
    if (inside)
    {
        vec4 fill = texelFetch(_FreeColorTex, pair, 0);
        if (fill.a > 0.0)
        {
            base = fill.rgb;
            vec4 click = texelFetch(_ClickPosTex, pair, 0);
            if (click.b > 0.5)
            {
                vec2 markSize = vec2(textureSize(_MarkTex, 0));
                float d = length((uv - click.rg) * markSize);
                float spread = max(RADII * fill.a * 1024.0, MIN_SPREAD * max(markSize.x, markSize.y));
                float t = smoothstep(0.0, 1.0, clamp(d / spread, 0.0, 1.0));
                base = mix(base, vec3(1.0), PALE * t);
            }
        }
    }

    vec2 dx = dFdx(uv), dy = dFdy(uv);
    vec2 texels = vec2(textureSize(_MaskTex, 0));
    float footprint = max(length(dx * texels), length(dy * texels));
    float line;
    if (footprint > 1.25)
    {
        line = 0.25 * (texture(_MaskTex, uv + 0.125 * dx + 0.375 * dy).a
                     + texture(_MaskTex, uv - 0.125 * dx - 0.375 * dy).a
                     + texture(_MaskTex, uv + 0.375 * dx - 0.125 * dy).a
                     + texture(_MaskTex, uv - 0.375 * dx + 0.125 * dy).a);
    }
    else
    {
        line = texture(_MaskTex, uv).a;
    }
    finalColor = vec4(mix(base, _LineColor.rgb, line), 1.0) * fragColor;
}
