namespace Lexitide.Platform.Engine.Effects;

/// <summary>
/// The GPU form of <see cref="WaterWavesRenderer"/>: the same bands with the same edge (three
/// sines of the four wave settings), with a soft edge a pixel wide and a pale crest, computed per
/// pixel in one quad instead of hundreds of triangles. GLSL 330, as desktop GL 3.3 reads it.
/// </summary>
public static class WaterWavesShader
{
    public const int MaxBands = 4;
    /// <summary>Wave cycles travelled along the edge since the start (time × speed).</summary>
    public const string Phase = "Phase";
    /// <summary>The drawn quad's height, the water's own height (before the object's scale).</summary>
    public const string RectHeight = "RectHeight";
    /// <summary>Room above the back band's rest line for its crests, same units.</summary>
    public const string Top = "Top";
    /// <summary>Distance between two bands' rest lines, same units.</summary>
    public const string Spacing = "Spacing";
    /// <summary>Half the width of the soft edge, same units (about a pixel).</summary>
    public const string Feather = "Feather";
    public const string Bands = "Bands";
    public static readonly string[] BandColors = { "Band0", "Band1", "Band2", "Band3" };

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;

        uniform float HighPositiveFrequency;
        uniform float LowPositiveFrequency;
        uniform float NegativeFrequency;
        uniform float Height;
        uniform float Phase;
        uniform float RectHeight;
        uniform float Top;
        uniform float Spacing;
        uniform float Feather;
        uniform float Bands;
        uniform vec4 Band0;
        uniform vec4 Band1;
        uniform vec4 Band2;
        uniform vec4 Band3;

        const float TAU = 6.28318531;

        // Rise of a band's edge over its rest line at a share of the width, as the code-drawn waves.
        float edge(float band, float across)
        {
            float phase = band * 0.37;
            float w = 0.5 * sin(TAU * (HighPositiveFrequency * across - Phase + phase))
                    + 0.35 * sin(TAU * (LowPositiveFrequency * across - 0.6 * Phase + 2.0 * phase))
                    - 0.25 * sin(TAU * (NegativeFrequency * across + 0.8 * Phase + 3.0 * phase));
            return Height * w;
        }

        vec4 bandColor(int b)
        {
            if (b == 0) return Band0;
            if (b == 1) return Band1;
            if (b == 2) return Band2;
            return Band3;
        }

        void main()
        {
            float across = fragTexCoord.x;
            float depth = fragTexCoord.y * RectHeight;
            float f = max(Feather, 1e-4);
            // Premultiplied while the bands pile up, back band first.
            vec4 acc = vec4(0.0);
            int count = int(Bands + 0.5);
            for (int b = 0; b < 4; b++)
            {
                if (b >= count) break;
                vec4 c = bandColor(b);
                float crest = Top + float(b) * Spacing - edge(float(b), across);
                float below = depth - crest;
                float cover = smoothstep(-f, f, below) * c.a;
                // A pale line of foam along the crest, and the water a little deeper in tone lower down.
                float foam = 1.0 - smoothstep(0.0, 5.0 * f, below);
                vec3 rgb = mix(c.rgb, vec3(1.0), 0.22 * foam);
                rgb *= 1.0 - 0.12 * clamp(below / max(Spacing, 1e-4), 0.0, 1.0);
                acc = vec4(rgb, 1.0) * cover + acc * (1.0 - cover);
            }
            if (acc.a <= 0.0) discard;
            finalColor = vec4(acc.rgb / acc.a, acc.a) * fragColor;
        }
        """;

    public static Shader Create() => new("WaterWaves", Vertex, Fragment);
}
