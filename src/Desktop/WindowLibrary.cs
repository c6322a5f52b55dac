using System.Runtime.InteropServices;
using GlimmerVigil.Host;

namespace GlimmerVigil.Desktop;

/// <summary>
/// Two answers the framework does not give, read from the window library it runs on (and left to
/// the framework's own where that library cannot be found):
/// <para>Where the pointer is in the window, as the window's own motion events left it. The
/// framework's mouse state works the place out from the desktop-wide pointer and the window's
/// corner, and on some desktops that answer stops moving while a button is held, which froze the
/// drag joystick's knob in the middle of a hold; this is read every frame.</para>
/// <para>The desktop across every monitor, so a window kept on a second monitor opens there again.</para>
/// </summary>
internal static class WindowLibrary
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetMouseState(out int x, out int y);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetNumVideoDisplays();

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect { public int X, Y, W, H; }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetDisplayBounds(int index, out SdlRect rect);

    private static GetMouseState? _getMouseState;
    private static GetNumVideoDisplays? _displayCount;
    private static GetDisplayBounds? _displayBounds;
    private static bool _tried;

    /// <summary>The pointer in window pixels from the window's events; false when that source is not available.</summary>
    public static bool TryReadPointer(out int x, out int y)
    {
        x = y = 0;
        if (!_tried) Bind();
        if (_getMouseState is null) return false;
        _getMouseState(out x, out y);
        return true;
    }

    /// <summary>The rectangle round every monitor, in desktop pixels; false when it cannot be read.</summary>
    public static bool TryDesktop(out int x, out int y, out int width, out int height)
    {
        x = y = width = height = 0;
        if (!_tried) Bind();
        if (_displayCount is null || _displayBounds is null) return false;
        int n = _displayCount();
        int left = int.MaxValue, top = int.MaxValue, right = int.MinValue, bottom = int.MinValue;
        for (int i = 0; i < n; i++)
        {
            if (_displayBounds(i, out var r) != 0 || r.W <= 0 || r.H <= 0) continue;
            left = Math.Min(left, r.X); top = Math.Min(top, r.Y);
            right = Math.Max(right, r.X + r.W); bottom = Math.Max(bottom, r.Y + r.H);
        }
        if (right <= left || bottom <= top) return false;
        (x, y, width, height) = (left, top, right - left, bottom - top);
        return true;
    }

    private static void Bind()
    {
        _tried = true;
        foreach (var name in Candidates())
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "SDL_GetMouseState", out var fn)) continue;
            _getMouseState = Marshal.GetDelegateForFunctionPointer<GetMouseState>(fn);
            if (NativeLibrary.TryGetExport(lib, "SDL_GetNumVideoDisplays", out var count)
                && NativeLibrary.TryGetExport(lib, "SDL_GetDisplayBounds", out var bounds))
            {
                _displayCount = Marshal.GetDelegateForFunctionPointer<GetNumVideoDisplays>(count);
                _displayBounds = Marshal.GetDelegateForFunctionPointer<GetDisplayBounds>(bounds);
            }
            return;
        }
        Log.Info("Window: the window library was not found; using the framework's mouse state and the main monitor.");
    }

    private static IEnumerable<string> Candidates()
    {
        string file = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        string rid = OperatingSystem.IsWindows() ? "win-" : OperatingSystem.IsMacOS() ? "osx" : "linux-";
        if (!OperatingSystem.IsMacOS()) rid += RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "arm64" : "x64";
        var dir = AppContext.BaseDirectory;
        // Beside the executable (a published build), then where the framework's package put it.
        yield return Path.Combine(dir, file);
        yield return Path.Combine(dir, "runtimes", rid, "native", file);
        // Already loaded by the framework: the bare name finds that copy.
        yield return file;
    }
}
