#version 330
// The colour-by-number picture in one quad. For each pixel the mark image names its region
// (red - 8 = colour number, green - 8 = region index); the fill-state grid (256 x 256, one byte a
// texel, column = colour number, row = region index) says whether that region is filled. Filled
// regions show the colour image, open regions the calm page grey, and the selected colour's open
// regions a soft diagonal pattern. The line art (black with alpha) is laid over everything.
// ColorFillShading.cs mirrors this on the CPU for previews; keep the two in step.
//
// The picture covers most of the screen and the renderer may be a software one, so every pixel counts:
// four texture reads a pixel (mark, fill state, colour, line art), no branches, and the pattern is worked
// out here (from a coordinate the vertex stage interpolates, colour_fill.vs) rather than read from a fifth
// texture. The line art carries mipmaps, so one read smooths it when the picture is drawn smaller than its
// pixels; with the keyword MASK_LOD the caller names the mipmap level (_MaskLod, the same for the whole
// quad of an upright orthographic view), which spares the renderer working it out per pixel.
// The canvas's material spares two of them: with the keyword ART_CARRIES_COLOUR (and MASK_LOD) the line art's
// colour channels hold the colour image, already laid over white (ColorMaterialData.CarryColourInLineArt), and
// with MARK_CARRIES_FILL the mark's blue channel holds each pixel's fill state (kept in step with the grid by
// ColorMaterialData), so the canvas reads two textures a pixel.

in vec2 fragTexCoord;   // (0,0) at the picture's bottom-left
in vec4 fragColor;
in float hintAcross;    // the pattern's coordinate across its stripes (colour_fill.vs)

uniform sampler2D _ColorTex;   // colour image, linear
uniform sampler2D _MaskTex;    // line art, linear with mipmaps
uniform sampler2D _MarkTex;    // mark image, nearest
uniform sampler2D _SaveTex;    // fill state, Alpha8 (white with alpha)
uniform vec4 _HintTex_ST;      // pattern tiling (xy: repeats across the picture) and offset (zw); read in colour_fill.vs
uniform int _Room;             // selected colour number; -1 shows no pattern
uniform vec4 _OpenColor;       // open regions
uniform vec4 _OutsideColor;    // pixels of no region
uniform vec4 _LineColor;       // the line art's colour
uniform vec4 _HintColor;       // the pattern's colour (alpha: strength)
uniform float _MaskLod;        // with MASK_LOD: the line art's mipmap level (log2 of its texels a screen pixel, at least 0)

out vec4 finalColor;

void main()
{
    vec2 uv = fragTexCoord;
    vec3 mark = texture(_MarkTex, uv).rgb;
    ivec2 pair = ivec2(mark.rg * 255.0 + 0.5) - 8;
    bool inside = all(lessThan(uvec2(pair), uvec2(256u)));

#ifdef MARK_CARRIES_FILL
    float filled = mark.b;
#else
    float filled = texelFetch(_SaveTex, pair & 255, 0).a;
#endif
#if defined(MASK_LOD) && defined(ART_CARRIES_COLOUR)
    vec4 art = textureLod(_MaskTex, uv, _MaskLod);
    vec3 painted = art.rgb;
    float line = art.a;
#else
    vec4 c = texture(_ColorTex, uv);
    vec3 painted = mix(vec3(1.0), c.rgb, c.a);
#endif

    // The pattern (ColorMaterialData.HintTexture, worked out): diagonal stripes 16 pattern texels apart,
    // 8 of them solid with 1.5 of soft edge on each side, so a triangle wave across the diagonal, cut off.
    float stripe = clamp(3.6666667 - 10.666667 * abs(fract(hintAcross) - 0.5), 0.0, 1.0);
    float hint = pair.x == _Room ? stripe * _HintColor.a : 0.0;

    vec3 open = mix(_OpenColor.rgb, _HintColor.rgb, hint);
    vec3 base = filled > 0.5 ? painted : open;
    base = inside ? base : _OutsideColor.rgb;

#if !defined(ART_CARRIES_COLOUR) || !defined(MASK_LOD)
#ifdef MASK_LOD
    float line = textureLod(_MaskTex, uv, _MaskLod).a;
#else
    // Previews and the replay: the renderer picks the level, one finer than the footprint (as the canvas does).
    float line = texture(_MaskTex, uv, -1.0).a;
#endif
#endif
    finalColor = vec4(mix(base, _LineColor.rgb, line), 1.0) * fragColor;
}
