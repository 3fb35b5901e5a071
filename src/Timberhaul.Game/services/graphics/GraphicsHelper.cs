using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Game.Tables;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Services.Graphics;

/// <summary>
/// Chooses the graphics quality once at start: a software renderer or a listed weak graphics processor
/// gets the low level and the simple clouds, every other machine the high level and the detailed clouds.
/// The player's setting overrides the machine, and a run's --quality overrides both. The developer panel
/// switches quality, clouds and the frame-rate cap by hand; its choice holds for the rest of the run.
/// </summary>
public sealed class GraphicsHelper : MonoSingleton<GraphicsHelper>
{
    /// <summary>Renderer names of software rasterisers (virtual displays, no GPU): always weak.</summary>
    public static readonly string[] SoftwareRenderers = { "llvmpipe", "softpipe", "swrast" };

    /// <summary>Weak Apple processors (kept for the record; the desktop never reports them).</summary>
    public List<string> iosGpuList = new() { "Apple A9 GPU", "Apple A10 GPU" };

    /// <summary>Weak graphics processors, from the content table.</summary>
    public List<string> androidGpuList = new();

    /// <summary>The detailed and the simple cloud layers (one is shown).</summary>
    public GameObject? skyCloudHigh;

    public GameObject? skyCloudLow;

    public int lowQualityLevel;

    public int highQualityLevel = 2;

    /// <summary>Always use the low level.</summary>
    public bool forceLowQuality;

    /// <summary>Set when the low level was chosen.</summary>
    public bool isLowLevelDevice;

    /// <summary>The renderer the window's driver reported; empty without a window.</summary>
    public string gpuName = string.Empty;

    /// <summary>"low" or "high" for this run only (the command line), over the setting and the machine.</summary>
    public string? runQuality;

    /// <summary>The player's graphics setting: "auto" lets the machine decide; "low"; "medium" and "high" use the high level.</summary>
    public string settingQuality = "auto";

    /// <summary>The quality levels in order: low draws no blob shadows, fewer and coarser far trees, and shades more simply.</summary>
    public List<QualityLevel> qualityLevels = new()
    {
        // Low: the far third of the view keeps every other tree, far trees draw their faint model and the
        // fog is worked out per vertex. A software renderer spends its frame on per-pixel work and on the
        // vertices it transforms; a smaller scene picture costs more to stretch over the window than it saves.
        new QualityLevel("low", false, 48f, 1f, 36f, SimpleShading: true, FaintFarTrees: true),
        new QualityLevel("medium", true, 0f, 1f),
        new QualityLevel("high", true, 0f, 1f),
    };

    // The developer panel's choice lives as long as the process, so a level change keeps it.
    private static bool? s_panelLow;

    private bool _started;

    public int CurrentQualityLevel { get; private set; } = 2;

    public QualityLevel Current => qualityLevels[Math.Clamp(CurrentQualityLevel, 0, qualityLevels.Count - 1)];

    /// <summary>Whether the detailed cloud layer is the one shown.</summary>
    public bool CloudsHigh { get; private set; } = true;

    /// <summary>Forgets the developer panel's choice (tests start each run clean).</summary>
    public static void ResetRunChoice() => s_panelLow = null;

    /// <summary>True when <paramref name="gpu"/> names a software rasteriser.</summary>
    public static bool IsSoftwareRenderer(string? gpu) =>
        !string.IsNullOrWhiteSpace(gpu) && SoftwareRenderers.Any(s => gpu.Contains(s, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// True when a listed name contains the device's name, both without spaces and dashes (and the device's
    /// without "(TM)"). An empty name matches nothing: every entry would contain it.
    /// </summary>
    public static bool IsGpuInList(IEnumerable<string> list, string? gpu)
    {
        ArgumentNullException.ThrowIfNull(list);
        string device = Normalise((gpu ?? string.Empty).Replace("(TM)", string.Empty, StringComparison.Ordinal));
        return device.Length > 0 && list.Any(entry => Normalise(entry).Contains(device, StringComparison.Ordinal));
    }

    /// <summary>The weak graphics processors of the content table.</summary>
    public static List<string> LoadWeakGpus() => DataTables.Load<WeakGpuEntity>(WeakGpuEntity.TableName).Select(r => r.name).Where(n => n.Length > 0).ToList();

    public void SetQualityLow()
    {
        Log.Info("[GraphicsHelper] use low quality");
        isLowLevelDevice = true;
        SetCloudQualityLow();
        UseLevel(lowQualityLevel);
    }

    public void SetQualityHigh()
    {
        Log.Info("[GraphicsHelper] use high quality");
        SetCloudQualityHigh();
        UseLevel(highQualityLevel);
    }

    /// <summary>The developer panel's switch: holds for the rest of the run.</summary>
    public void ChooseQuality(bool low)
    {
        s_panelLow = low;
        if (low)
        {
            SetQualityLow();
        }
        else
        {
            isLowLevelDevice = false;
            SetQualityHigh();
        }
    }

    public void SetCloudQualityHigh()
    {
        CloudsHigh = true;
        skyCloudHigh?.SetActive(true);
        skyCloudLow?.SetActive(false);
    }

    public void SetCloudQualityLow()
    {
        CloudsHigh = false;
        skyCloudHigh?.SetActive(false);
        skyCloudLow?.SetActive(true);
    }

    /// <summary>Sets the window's frame-rate cap.</summary>
    public void SetFrameRate(int value)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "SetFrameRate {0}", value));
        Engine.RenderSettings.FrameRateCap = value;
    }

    /// <summary>The 3D scene's resolution as a fraction of the window's, clamped to 0.1 … 2.</summary>
    public void SetRenderScale(float scale)
    {
        Log.Info("SetRenderScale: " + scale.ToString("0.00", CultureInfo.InvariantCulture));
        Engine.RenderSettings.RenderScale = Math.Clamp(scale, 0.1f, 2f);
    }

    /// <summary>The player changed the graphics setting: a machine choice gives way, a run's --quality does not.</summary>
    public void ApplySetting(string quality)
    {
        if (quality == settingQuality)
        {
            return;
        }

        settingQuality = quality;
        if (_started)
        {
            s_panelLow = null;
            Choose();
        }
    }

    /// <summary>Where the weak-device test and the overrides lead: true for the low level.</summary>
    public bool ChoosesLow()
    {
        if (runQuality != null)
        {
            return runQuality == "low";
        }

        if (s_panelLow is bool panel)
        {
            return panel;
        }

        if (settingQuality != "auto")
        {
            return settingQuality == "low";
        }

        return forceLowQuality || IsSoftwareRenderer(gpuName) || IsGpuInList(androidGpuList, gpuName);
    }

    protected override void Start()
    {
        Log.Info("[GraphicsHelper] gpuName: " + gpuName);
        if (string.IsNullOrWhiteSpace(gpuName))
        {
            Log.Info("[GraphicsHelper] unknown renderer: high quality unless told otherwise");
        }

        _started = true;
        Choose();
    }

    private static string Normalise(string name) => name.Replace("-", string.Empty, StringComparison.Ordinal).Replace(" ", string.Empty, StringComparison.Ordinal);

    private void Choose()
    {
        isLowLevelDevice = false;
        if (ChoosesLow())
        {
            SetQualityLow();
        }
        else
        {
            SetQualityHigh();
        }
    }

    // The level's settings reach the renderer through the scene's look and the cameras' far-tree distance.
    private void UseLevel(int level)
    {
        CurrentQualityLevel = Math.Clamp(level, 0, qualityLevels.Count - 1);
        var settings = Current;
        Engine.RenderSettings.BlobShadows = settings.BlobShadows;
        Engine.RenderSettings.SimpleShading = settings.SimpleShading;
        Engine.RenderSettings.CoarseLod = settings.FaintFarTrees;
        if (settingQuality == "auto")
        {
            Engine.RenderSettings.RenderScale = settings.RenderScale;
        }

        var cameras = Engine.Registry<Camera>();
        for (int i = 0; i < cameras.Count; i++)
        {
            cameras[i].LayerCullDistances[GameLayers.Tree] = settings.FarTreeDistance;
            cameras[i].LayerThinDistances[GameLayers.Tree] = settings.FarTreeThinDistance;
        }
    }
}
