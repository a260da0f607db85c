#pragma shader "Orb/Fill"
#version 330
// A glass orb with a liquid up to "_Fill" (0 empty, 1 full) whose surface waves with "_SurfaceOffsetX".
in vec2 fragTexCoord;
in vec4 fragColor;
uniform vec4 colDiffuse;
uniform float _Fill;
uniform vec4 _BaseColor;
uniform vec4 _SurfaceColor;
uniform float _SurfaceOffsetX;
uniform float _Smoke1OffsetY;
out vec4 finalColor;
void main()
{
    vec2 p = fragTexCoord * 2.0 - 1.0;
    float r = length(p);
    if (r > 1.0) discard;
    float height = (fragTexCoord.y * 2.0 - 1.0);
    float level = _Fill * 2.0 - 1.0 + 0.035 * sin(p.x * 7.0 + _SurfaceOffsetX * 6.2832);
    vec3 glass = vec3(0.07, 0.08, 0.11);
    vec3 liquid = _BaseColor.rgb * (0.55 + 0.45 * (1.0 - r)) + 0.06 * sin(p.y * 9.0 + _Smoke1OffsetY * 6.2832);
    vec3 c = height < level ? liquid : glass;
    if (abs(height - level) < 0.04) c = mix(c, _SurfaceColor.rgb, 0.7);
    c = mix(c, vec3(0.86, 0.74, 0.42), smoothstep(0.84, 0.93, r));
    c += 0.4 * smoothstep(0.4, 0.0, length(p - vec2(-0.35, 0.42)));
    finalColor = vec4(c, 1.0) * fragColor * colDiffuse;
}
