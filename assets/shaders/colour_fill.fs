#version 330
// The colour-by-number picture in one quad. For each pixel the mark image names its region
// (red - 8 = colour number, green - 8 = region index); the fill-state grid (256 x 256, one byte a
// texel, column = colour number, row = region index) says whether that region is filled. Filled
// regions show the colour image, open regions the calm page grey, and the selected colour's open
// regions a soft diagonal pattern. The line art (black with alpha) is laid over everything.
// ColorFillShading.cs mirrors this on the CPU for previews; keep the two in step.

in vec2 fragTexCoord;   // (0,0) at the picture's bottom-left
in vec4 fragColor;

uniform sampler2D _ColorTex;   // colour image, linear
uniform sampler2D _MaskTex;    // line art, linear
uniform sampler2D _MarkTex;    // mark image, nearest
uniform sampler2D _SaveTex;    // fill state, Alpha8 (white with alpha)
uniform sampler2D _HintTex;    // pattern, Alpha8, repeating
uniform vec4 _HintTex_ST;      // pattern tiling (xy) and offset (zw)
uniform int _Room;             // selected colour number; -1 shows no pattern
uniform vec4 _OpenColor;       // open regions
uniform vec4 _OutsideColor;    // pixels of no region
uniform vec4 _LineColor;       // the line art's colour
uniform vec4 _HintColor;       // the pattern's colour (alpha: strength)

out vec4 finalColor;

void main()
{
    vec2 uv = fragTexCoord;
    vec3 mark = texture(_MarkTex, uv).rgb;
    ivec2 pair = ivec2(floor(mark.rg * 255.0 + 0.5)) - 8;
    bool inside = pair.x >= 0 && pair.y >= 0 && pair.x < 256 && pair.y < 256;

    vec3 base = _OutsideColor.rgb;
    if (inside)
    {
        float filled = texelFetch(_SaveTex, pair, 0).a;
        if (filled > 0.5)
        {
            vec4 c = texture(_ColorTex, uv);
            base = mix(vec3(1.0), c.rgb, c.a);
        }
        else
        {
            base = _OpenColor.rgb;
            if (pair.x == _Room)
            {
                float p = texture(_HintTex, uv * _HintTex_ST.xy + _HintTex_ST.zw).a;
                base = mix(base, _HintColor.rgb, p * _HintColor.a);
            }
        }
    }

    // The line art, smoothed when the picture is drawn smaller than its pixels (there are no mipmaps):
    // four rotated-grid samples across the pixel's footprint.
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
    vec3 rgb = mix(base, _LineColor.rgb, line);
    finalColor = vec4(rgb, 1.0) * fragColor;
}
