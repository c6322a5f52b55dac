using System.Runtime.InteropServices;
using GlimmerVigil.Host;

namespace GlimmerVigil.Desktop;

/// <summary>
/// Where the pointer is in the window, as the window's own motion events left it. The framework's
/// mouse state works the place out from the desktop-wide pointer and the window's corner, and on
/// some desktops that answer stops moving while a button is held, which froze the drag joystick's
/// knob in the middle of a hold. The window library keeps the event-fed place itself; this reads
/// it every frame, and falls back to the framework's answer where the library cannot be found.
/// </summary>
internal static class PointerFeed
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetMouseState(out int x, out int y);

    private static GetMouseState? _getMouseState;
    private static bool _tried;

    /// <summary>The pointer in window pixels from the window's events; false when that source is not available.</summary>
    public static bool TryRead(out int x, out int y)
    {
        x = y = 0;
        if (!_tried) Bind();
        if (_getMouseState is null) return false;
        _getMouseState(out x, out y);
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
            return;
        }
        Log.Info("Pointer: the window library's own pointer state was not found; using the framework's mouse state.");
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
