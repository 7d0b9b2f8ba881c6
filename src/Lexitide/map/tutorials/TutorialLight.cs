using System.Numerics;
using Lexitide.Platform.Engine.Effects;

namespace Lexitide.Map.Tutorials;

/// <summary>The shape of a spotlight: how much of its scale is fully lit and how soft its edge is.</summary>
public sealed record LightMask(string name, float litShare, float softShare);

/// <summary>
/// The spotlight's masks, found by their path under "TutorialLights/" as the file names them.
/// The default is a round light with a soft rim.
/// </summary>
public static class TutorialLights
{
    public static readonly LightMask Default = new("Default", 0.42f, 0.2f);

    static readonly Dictionary<string, LightMask> Masks = new(StringComparer.Ordinal)
    {
        [TutorialMessages.LightsPath + "Soft"] = new("Soft", 0.3f, 0.45f),
        [TutorialMessages.LightsPath + "Sharp"] = new("Sharp", 0.48f, 0.05f),
        [TutorialMessages.LightsPath + "Wide"] = new("Wide", 0.6f, 0.25f),
    };

    /// <summary>The mask at a resource path; null when there is none.</summary>
    public static LightMask? Load(string path) => Masks.TryGetValue(path, out var m) ? m : null;
}

/// <summary>
/// The material of the tutorial's light: "_Scale" is the light's size in world units,
/// "_Position" its centre (x, y), and the main texture its mask. The renderer follows it.
/// </summary>
public sealed class LightMaterial
{
    public float scale = Arrow.DefaultLightScale;
    public Vector4 position;
    public LightMask mainTexture = TutorialLights.Default;

    public void SetFloat(string name, float value) { if (name == "_Scale") scale = value; }
    public void SetVector(string name, Vector4 value) { if (name == "_Position") position = value; }
    public float GetFloat(string name) => name == "_Scale" ? scale : 0f;
    public Vector4 GetVector(string name) => name == "_Position" ? position : Vector4.Zero;

    /// <summary>Puts the material on the spotlight that draws it.</summary>
    public void Apply(SpotlightRenderer light)
    {
        light.lightPosition = new Vector2(position.X, position.Y);
        light.radius = scale * mainTexture.litShare;
        light.softness = scale * mainTexture.softShare;
    }
}
