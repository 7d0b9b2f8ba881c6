using System.Globalization;
using Lexitide.Platform.Hosts;
using Lexitide.Platform.RaylibBackend;

namespace Lexitide;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = GameOptions.Parse(args);
        foreach (var e in options.Errors) Console.Error.WriteLine(e);
        if (options.Errors.Count > 0) return 64;
        DeviceCulture.KeepCollationOnly();
        return DesktopHost.Run(new LexitideGame(), options);
    }
}

/// <summary>
/// The device's language orders and compares text (an alphabet sorts as its speakers expect),
/// but numbers and dates are always written and read the invariant way: save files, level
/// lines and logs must not change with the machine's language.
/// </summary>
public static class DeviceCulture
{
    public static void KeepCollationOnly()
    {
        CultureInfo culture;
        try
        {
            culture = (CultureInfo)CultureInfo.CurrentCulture.Clone();
            culture.NumberFormat = CultureInfo.InvariantCulture.NumberFormat;
            culture.DateTimeFormat = CultureInfo.InvariantCulture.DateTimeFormat;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A culture whose calendar cannot take the invariant dates: all invariant then.
            culture = CultureInfo.InvariantCulture;
        }
        CultureInfo.CurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentCulture = culture;
    }
}
