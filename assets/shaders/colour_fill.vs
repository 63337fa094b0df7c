#version 330
// raylib's default vertex stage, plus the coordinate across the hint pattern's stripes: it is linear in the
// texture coordinate, so it is worked out once a corner and interpolated rather than once a pixel.

in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
uniform vec4 _HintTex_ST;      // pattern tiling (xy: repeats across the picture) and offset (zw)

out vec2 fragTexCoord;
out vec4 fragColor;
out float hintAcross;          // whole numbers between the pattern's repeats, along the diagonal

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    // A repeat is 16 texels of the pattern image; its stripes run along x + y = constant, centred half a
    // texel off the repeat's edge.
    hintAcross = dot(vertexTexCoord, _HintTex_ST.xy) + (_HintTex_ST.z + _HintTex_ST.w - 0.03125);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
