#version 330
// Demo shader: a left-to-right gradient between two colours; with the WAVE keyword a bright wave
// line runs through the middle band and moves with time. Uses raylib's default vertex stage.

in vec2 fragTexCoord;   // quad UV, (0,0) bottom-left
in vec4 fragColor;      // quad colour

uniform sampler2D texture0;  // the quad's texture (white for a solid quad)
uniform vec4 colorLeft;
uniform vec4 colorRight;
uniform float time;

out vec4 finalColor;

void main()
{
    vec2 uv = fragTexCoord;
    vec4 c = mix(colorLeft, colorRight, uv.x);
#ifdef WAVE
    // Stays within 0.16..0.84 of the height.
    float y = 0.5 + 0.28 * sin(uv.x * 9.4248 + time * 2.0);
    float line = 1.0 - smoothstep(0.012, 0.032, abs(uv.y - y));
    c.rgb = mix(c.rgb, vec3(1.0), line * 0.85);
#endif
    finalColor = c * fragColor * texture(texture0, uv);
}
