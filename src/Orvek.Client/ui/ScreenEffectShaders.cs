using Orvek.Engine.Rendering;

namespace Orvek.Client.Ui;

/// <summary>
/// The full-screen shaders the game's effects find by name, as part of the build: each joins the
/// build when an effect's renderer first names it. The renderers look them up on every draw, so a
/// missing one fails that effect each frame.
/// </summary>
internal static class ScreenEffectShaders
{
    private const string Head = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;

        """;

    public static readonly Shader Gray = Shader.Register("Custom/ScreenGray", Head + """
        uniform float _Blend;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(g), _Blend), 1.0);
        }
        """);

    // A shake that starts strong and dies out as _StepTime runs from 0 to 1.
    public static readonly Shader Shake = Shader.Register("Custom/BoomShake", Head + """
        uniform float _StepTime;
        void main()
        {
            float amplitude = 0.02 * clamp(1.0 - _StepTime, 0.0, 1.0);
            vec2 offset = vec2(sin(_StepTime * 63.0), cos(_StepTime * 47.0)) * amplitude;
            finalColor = vec4(texture(texture0, clamp(fragTexCoord + offset, 0.0, 1.0)).rgb, 1.0);
        }
        """);

    // Untouched inside _MinRange of the centre, rising to the glare colour over _SlopRange;
    // a missing noise texture samples white and leaves the glare even.
    public static readonly Shader Glare = Shader.Register("Custom/ScreenGlare", Head + """
        uniform vec4 _Color;
        uniform vec4 _Center;
        uniform float _MinRange;
        uniform float _SlopRange;
        uniform float _Power;
        uniform sampler2D _NoiseTex;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            float d = distance(fragTexCoord, _Center.xy);
            float t = clamp((d - _MinRange) / max(_SlopRange, 0.0001), 0.0, 1.0);
            t = pow(t, max(_Power, 0.0001)) * texture(_NoiseTex, fragTexCoord).r;
            finalColor = vec4(mix(c.rgb, _Color.rgb, clamp(t * _Color.a, 0.0, 1.0)), 1.0);
        }
        """);
}
