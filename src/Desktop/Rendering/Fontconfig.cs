using System.Runtime.InteropServices;
using System.Text;

namespace GizmoDepot.Desktop.Rendering;

/// <summary>
/// The system's font configuration (fontconfig), asked through its library rather than by running
/// <c>fc-match</c>: the library is on every Linux desktop that draws text (the command comes in a
/// package of its own that a desktop may lack), and asking it starts no process whose output would
/// have to be parsed or waited for. Without the library (or when it does not answer within
/// <see cref="Patience"/>: the first use of fontconfig after an install may scan every font) it
/// answers nothing, and never throws.
/// </summary>
internal sealed unsafe class Fontconfig(string library = "libfontconfig.so.1")
{
    /// <summary>The machine's own fontconfig, loaded once for the process.</summary>
    public static readonly Fontconfig System = new();

    /// <summary>How long a question waits for fontconfig to have read the system's fonts.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    private const int MatchPattern = 0, ResultMatch = 0;

    private readonly object _gate = new();
    private Task<Api?>? _loading;
    private volatile bool _waited;

    /// <summary>
    /// The file of the font that best matches <paramref name="pattern"/> (fontconfig's pattern
    /// syntax: "sans-serif:weight=bold"); null without fontconfig or without an answer in time.
    /// </summary>
    public string? Match(string pattern)
    {
        if (OperatingSystem.IsWindows()) return null;
        Task<Api?> loading;
        lock (_gate) loading = _loading ??= Task.Run(Load);
        // Waited for once: a fontconfig that did not answer in time is not waited for again.
        if (!loading.Wait(_waited ? TimeSpan.Zero : Patience))
        {
            _waited = true;
            return null;
        }
        if (loading.Result is not Api api) return null;
        try
        {
            // fontconfig's configuration is not safe to match against from two threads at once.
            lock (_gate) return api.Match(pattern);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return null; }
    }

    private Api? Load()
    {
        if (!NativeLibrary.TryLoad(library, out var handle)) return null;
        try { return new Api(handle); }
        catch (EntryPointNotFoundException) { return null; }
    }

    private sealed class Api
    {
        private readonly nint _config;
        private readonly delegate* unmanaged<byte*, nint> _nameParse;
        private readonly delegate* unmanaged<nint, nint, int, int> _configSubstitute;
        private readonly delegate* unmanaged<nint, void> _defaultSubstitute;
        private readonly delegate* unmanaged<nint, nint, int*, nint> _fontMatch;
        private readonly delegate* unmanaged<nint, byte*, int, byte**, int> _getString;
        private readonly delegate* unmanaged<nint, void> _destroy;

        public Api(nint lib)
        {
            _nameParse = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(lib, "FcNameParse");
            _configSubstitute = (delegate* unmanaged<nint, nint, int, int>)NativeLibrary.GetExport(lib, "FcConfigSubstitute");
            _defaultSubstitute = (delegate* unmanaged<nint, void>)NativeLibrary.GetExport(lib, "FcDefaultSubstitute");
            _fontMatch = (delegate* unmanaged<nint, nint, int*, nint>)NativeLibrary.GetExport(lib, "FcFontMatch");
            _getString = (delegate* unmanaged<nint, byte*, int, byte**, int>)NativeLibrary.GetExport(lib, "FcPatternGetString");
            _destroy = (delegate* unmanaged<nint, void>)NativeLibrary.GetExport(lib, "FcPatternDestroy");
            var init = (delegate* unmanaged<nint>)NativeLibrary.GetExport(lib, "FcInitLoadConfigAndFonts");
            // Reads the configuration and the font caches: the slow part, done once.
            _config = init();
            if (_config == 0) throw new EntryPointNotFoundException("fontconfig has no configuration");
        }

        public string? Match(string pattern)
        {
            var name = Encoding.UTF8.GetBytes(pattern + "\0");
            nint query;
            fixed (byte* n = name) query = _nameParse(n);
            if (query == 0) return null;
            try
            {
                _configSubstitute(_config, query, MatchPattern);
                _defaultSubstitute(query);
                int result;
                var found = _fontMatch(_config, query, &result);
                if (found == 0) return null;
                try
                {
                    byte* file;
                    fixed (byte* key = "file\0"u8)
                        if (_getString(found, key, 0, &file) != ResultMatch || file == null) return null;
                    return Marshal.PtrToStringUTF8((nint)file);
                }
                finally { _destroy(found); }
            }
            finally { _destroy(query); }
        }
    }
}
