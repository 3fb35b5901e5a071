using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Game.Services.Ads;

/// <summary>
/// The local stand-in for the advertising mediation client: one rewarded and one interstitial unit that
/// "load" after <see cref="AdSettings.LoadDelaySeconds"/> and find an ad with the chance
/// <see cref="AdSettings.FillRate"/>, and play as a card of the presenter. It answers through the same
/// callbacks a mediation client raises (loaded, load failed, displayed, display failed, hidden, reward
/// received, revenue paid); the ad manager only sets flags in them.
/// </summary>
public sealed class AdStandInClient
{
    /// <summary>The network name the stand-in reports with its revenue.</summary>
    public const string NetworkName = "LocalStandIn";

    private readonly AdSettings _settings;
    private readonly IRandomSource _random;
    private readonly float[] _loadTimers = { -1f, -1f };
    private readonly bool[] _ready = new bool[2];
    private IAdPresenter? _presenter;

    public AdStandInClient(AdSettings settings, IRandomSource random)
    {
        _settings = (settings ?? throw new ArgumentNullException(nameof(settings))).Checked();
        _random = random ?? throw new ArgumentNullException(nameof(random));
    }

    public event Action<AdFormat>? Loaded;

    public event Action<AdFormat>? LoadFailed;

    public event Action<AdFormat>? Displayed;

    public event Action<AdFormat>? DisplayFailed;

    public event Action<AdFormat>? Hidden;

    public event Action? RewardReceived;

    /// <summary>Format, network, revenue in US dollars.</summary>
    public event Action<AdFormat, string, double>? RevenuePaid;

    public AdSettings Settings => _settings;

    /// <summary>Where the ads are shown (the card of the ad manager).</summary>
    public IAdPresenter? Presenter
    {
        get => _presenter;
        set => _presenter = value;
    }

    public bool IsReady(AdFormat format) => _ready[(int)format];

    /// <summary>A load is running for the format.</summary>
    public bool IsLoading(AdFormat format) => _loadTimers[(int)format] >= 0f;

    /// <summary>Starts loading an ad of the format; a load already running or an ad already loaded is kept.</summary>
    public void Load(AdFormat format)
    {
        int i = (int)format;
        if (_ready[i] || _loadTimers[i] >= 0f)
        {
            return;
        }

        _loadTimers[i] = _settings.LoadDelaySeconds;
    }

    /// <summary>Shows the loaded ad of the format; false (with display failed raised) when none is loaded or no presenter is set.</summary>
    public bool Show(AdFormat format, string rewardText)
    {
        int i = (int)format;
        if (!_ready[i] || _presenter == null || _presenter.IsShowing)
        {
            Log.Debug("[AdStandIn] Show " + format + " failed: nothing loaded");
            DisplayFailed?.Invoke(format);
            return false;
        }

        _ready[i] = false;
        float seconds = format == AdFormat.Rewarded ? _settings.RewardedSeconds : _settings.InterstitialSeconds;
        _presenter.Present(format, rewardText, seconds, completed => OnEnded(format, completed));
        Displayed?.Invoke(format);
        RevenuePaid?.Invoke(format, NetworkName, _settings.RevenuePerImpression);
        return true;
    }

    /// <summary>Advances the loads by real (unscaled) seconds: a paused game still loads its next ad.</summary>
    public void Tick(float unscaledSeconds)
    {
        for (int i = 0; i < _loadTimers.Length; i++)
        {
            if (_loadTimers[i] < 0f)
            {
                continue;
            }

            _loadTimers[i] -= unscaledSeconds;
            if (_loadTimers[i] > 0f)
            {
                continue;
            }

            _loadTimers[i] = -1f;
            var format = (AdFormat)i;
            if (_settings.FillRate >= 1f || _random.NextFloat() < _settings.FillRate)
            {
                _ready[i] = true;
                Loaded?.Invoke(format);
            }
            else
            {
                LoadFailed?.Invoke(format);
            }
        }
    }

    private void OnEnded(AdFormat format, bool completed)
    {
        if (completed && format == AdFormat.Rewarded)
        {
            RewardReceived?.Invoke();
        }

        Hidden?.Invoke(format);
    }
}
