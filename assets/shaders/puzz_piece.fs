#version 330
// A jigsaw piece. The quad is 1.71 cells wide with the piece's cell centred in it; the picture is cut by
// the piece's mask (tabs reach into the margin) and the outline is drawn over it. Outside the picture
// nothing shows, so border pieces keep their straight sides.
//
// Every piece of a puzzle shares this material, so the whole board goes out in a few draw calls: a
// piece says which it is through its vertex colour, red = its column, green = its row from the bottom,
// blue = its shape variant (each as a whole number out of 255); alpha is its opacity. The shapes sit in
// one atlas (mask in red, outline in green), tiles left to right from the bottom row up.

in vec2 fragTexCoord;   // quad UV, (0,0) bottom-left
in vec4 fragColor;

uniform sampler2D texture0;        // unused (the picture comes as _MainTex)
uniform sampler2D _MainTex;        // the whole picture
uniform sampler2D _JigSawMaskTex;  // the shape atlas: masks in red, outlines in green
uniform vec4 _PieceVect;           // unused, unused, columns, rows
uniform vec4 _AtlasGrid;           // atlas tiles across, up
uniform vec4 _LineColor;           // outline colour

out vec4 finalColor;

const float QUAD = 1.71;

void main()
{
    vec2 uv = fragTexCoord;
    vec3 id = floor(fragColor.rgb * 255.0 + 0.5);
    vec2 cells = max(_PieceVect.zw, vec2(1.0));
    vec2 grid = max(_AtlasGrid.xy, vec2(1.0));
    vec2 pic = (id.xy + 0.5 + (uv - 0.5) * QUAD) / cells;
    float inside = step(0.0, pic.x) * step(pic.x, 1.0) * step(0.0, pic.y) * step(pic.y, 1.0);
    vec2 tile = vec2(mod(id.z, grid.x), floor(id.z / grid.x));
    vec2 shape = texture(_JigSawMaskTex, (tile + clamp(uv, 0.0, 1.0)) / grid).rg;
    float mask = shape.r * inside;
    float line = shape.g * inside;
    vec4 c = texture(_MainTex, clamp(pic, 0.0, 1.0));
    c.rgb = mix(c.rgb, _LineColor.rgb, line * _LineColor.a);
    finalColor = vec4(c.rgb, c.a * max(mask, line) * fragColor.a);
}
