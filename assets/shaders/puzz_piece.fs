#version 330
// One jigsaw piece. The quad is 1.71 cells wide with the piece's cell centred in it; the picture is cut
// by the piece's mask (tabs reach into the margin) and the outline is drawn over it. Outside the
// picture nothing shows, so border pieces keep their straight sides.

in vec2 fragTexCoord;   // quad UV, (0,0) bottom-left
in vec4 fragColor;

uniform sampler2D texture0;        // unused (the picture comes as _MainTex)
uniform sampler2D _MainTex;        // the whole picture
uniform sampler2D _JigSawMaskTex;  // the piece's area in alpha
uniform sampler2D _JigSawLineTex;  // the piece's outline in alpha
uniform vec4 _PieceVect;           // column, row from the bottom, columns, rows
uniform vec4 _LineColor;           // outline colour

out vec4 finalColor;

const float QUAD = 1.71;

void main()
{
    vec2 uv = fragTexCoord;
    vec2 cells = max(_PieceVect.zw, vec2(1.0));
    vec2 pic = (_PieceVect.xy + 0.5 + (uv - 0.5) * QUAD) / cells;
    float inside = step(0.0, pic.x) * step(pic.x, 1.0) * step(0.0, pic.y) * step(pic.y, 1.0);
    float mask = texture(_JigSawMaskTex, uv).a * inside;
    vec4 c = texture(_MainTex, clamp(pic, 0.0, 1.0));
    float line = texture(_JigSawLineTex, uv).a * inside;
    c.rgb = mix(c.rgb, _LineColor.rgb, line * _LineColor.a);
    finalColor = vec4(c.rgb, c.a * max(mask, line * inside)) * fragColor;
}
