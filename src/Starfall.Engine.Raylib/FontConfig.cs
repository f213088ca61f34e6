using System.Runtime.InteropServices;

namespace Starfall.Engine.Raylib;

/// <summary>
/// Asks the system's fontconfig for a font file in this process. Running fc-match instead means forking the
/// whole game while its window comes up, which holds the window back.
/// </summary>
internal static class FontConfig
{
    /// <summary>The file fontconfig picks for the pattern ("sans-serif:bold"); null when there is no fontconfig or no match.</summary>
    public static string? Match(string pattern) => Match(pattern, out _);

    /// <summary>
    /// The same, with the family of the face it picked: fontconfig always picks something, so a caller that wants
    /// one family in particular checks this to tell it was not installed.
    /// </summary>
    public static unsafe string? Match(string pattern, out string? family)
    {
        family = null;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libfontconfig.so.1", out nint lib)) return null;
        try
        {
            var init = (delegate* unmanaged<nint>)NativeLibrary.GetExport(lib, "FcInitLoadConfigAndFonts");
            var parse = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(lib, "FcNameParse");
            var substitute = (delegate* unmanaged<nint, nint, int, int>)NativeLibrary.GetExport(lib, "FcConfigSubstitute");
            var defaults = (delegate* unmanaged<nint, void>)NativeLibrary.GetExport(lib, "FcDefaultSubstitute");
            var match = (delegate* unmanaged<nint, nint, int*, nint>)NativeLibrary.GetExport(lib, "FcFontMatch");
            var getString = (delegate* unmanaged<nint, byte*, int, byte**, int>)NativeLibrary.GetExport(lib, "FcPatternGetString");
            var destroyPattern = (delegate* unmanaged<nint, void>)NativeLibrary.GetExport(lib, "FcPatternDestroy");
            var destroyConfig = (delegate* unmanaged<nint, void>)NativeLibrary.GetExport(lib, "FcConfigDestroy");

            nint config = init();
            if (config == 0) return null;
            nint wanted = 0, found = 0;
            try
            {
                fixed (byte* p = System.Text.Encoding.UTF8.GetBytes(pattern + "\0")) wanted = parse(p);
                if (wanted == 0) return null;
                substitute(config, wanted, 0);   // FcMatchPattern
                defaults(wanted);
                int result;
                found = match(config, wanted, &result);
                if (found == 0 || result != 0) return null;   // FcResultMatch
                byte* file, name;
                fixed (byte* key = "family\0"u8)
                    if (getString(found, key, 0, &name) == 0 && name != null) family = Marshal.PtrToStringUTF8((nint)name);
                fixed (byte* key = "file\0"u8)
                    if (getString(found, key, 0, &file) != 0 || file == null) return null;
                return Marshal.PtrToStringUTF8((nint)file);
            }
            finally
            {
                if (found != 0) destroyPattern(found);
                if (wanted != 0) destroyPattern(wanted);
                destroyConfig(config);
            }
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }
}
