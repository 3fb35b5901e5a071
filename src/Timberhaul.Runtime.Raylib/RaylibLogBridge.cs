using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Timberhaul.Runtime.Logging;
using RL = Raylib_cs.Raylib;

namespace Timberhaul.Runtime.Raylib;

/// <summary>Sends raylib's own log lines into the game's log instead of standard output.</summary>
internal static unsafe class RaylibLogBridge
{
    private static bool _installed;

    /// <summary>The GL renderer raylib reported when the window opened (empty until then).</summary>
    public static string Renderer { get; private set; } = string.Empty;

    /// <summary>True for the software rasterisers of virtual displays, where multisampling costs a lot of frame time.</summary>
    public static bool IsSoftwareRenderer =>
        Renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || Renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || Renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || Renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);

    public static void Install()
    {
        if (_installed)
        {
            return;
        }

        _installed = true;
        RL.SetTraceLogLevel(TraceLogLevel.Info);
        RL.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Raylib_cs.Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning:
                    Log.Warning("[raylib] " + message);
                    break;
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal:
                    Log.Error("[raylib] " + message);
                    break;
                case TraceLogLevel.Info:
                    int at = message.IndexOf("> Renderer:", StringComparison.Ordinal);
                    if (at >= 0)
                    {
                        Renderer = message[(at + "> Renderer:".Length)..].Trim();
                    }

                    Log.Info("[raylib] " + message);
                    break;
            }
        }
        catch (Exception)
        {
            // Nothing may escape into native code; a lost log line is the lesser harm.
        }
    }
}
