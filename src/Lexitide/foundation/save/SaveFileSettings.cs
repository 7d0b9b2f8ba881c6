using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Save;

/// <summary>
/// The cipher settings of the save file. The defaults are the values every existing save file
/// was written with, so they must stay; a build or a device can set its own through the
/// environment (a file opens only with the values it was written with). Values are never logged.
/// </summary>
public static class SaveFileSettings
{
    public const string DefaultPassword = "Xk7Gq2Lw9Rb5Tz3Nh8Vc";
    public const string DefaultSalt = "q7wz2kx9rv5nj3hp";
    public const string DefaultVector = "t2bn6cy0pe4gw1da";

    public const string PasswordVariable = "LEXITIDE_SAVE_PASSWORD";
    public const string SaltVariable = "LEXITIDE_SAVE_SALT";
    public const string VectorVariable = "LEXITIDE_SAVE_IV";

    static string? _password, _salt, _vector;

    /// <summary>Password of the key derivation (any non-empty text).</summary>
    public static string Password => _password ??= Read(PasswordVariable, DefaultPassword, v => v.Length > 0);

    /// <summary>Salt of the key derivation: 16 ASCII characters.</summary>
    public static string Salt => _salt ??= Read(SaltVariable, DefaultSalt, IsSixteenAscii);

    /// <summary>Initialisation vector of the cipher: 16 ASCII characters (one AES block).</summary>
    public static string Vector => _vector ??= Read(VectorVariable, DefaultVector, IsSixteenAscii);

    /// <summary>Reads the environment again (tests, or a host that changed it).</summary>
    internal static void Reload() => _password = _salt = _vector = null;

    static bool IsSixteenAscii(string v) => v.Length == 16 && v.All(c => c is > ' ' and < (char)127);

    static string Read(string variable, string fallback, Func<string, bool> valid)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(value)) return fallback;
        if (valid(value)) return value;
        Log.Warning($"[SaveFileSettings] {variable} is set but not usable; the built-in default is used");
        return fallback;
    }
}
