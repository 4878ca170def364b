using System.Globalization;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Player;

namespace Quorvel.Online;

/// <summary>
/// Fetches the remote settings once per process and, when they really came from the remote side, applies each key
/// that is present and valid; a missing or bad key keeps the player's value. Settings wait while a mode is running.
/// </summary>
public class RemoteConfig : Component
{
    public const string TIME_PER_ROUND = "TIME_PER_ROUND";
    public const string NATIVE_AD_ID_ANDROID = "NATIVE_AD_ID_ANDROID";
    public const string HOME_SCREEN_TEXT_OPTION = "HOME_SCREEN_TEXT_OPTION";
    public const string VIDEO_AD_ID_ANDROID = "VIDEO_AD_ID_ANDROID";
    public const string NUMBER_OF_RESTARTS_TO_SHOW_AD = "NUMBER_OF_RESTARTS_TO_SHOW_AD";

    public const float MinRoundSeconds = Rules.RunShape.MinTimePerRound, MaxRoundSeconds = Rules.RunShape.MaxTimePerRound;
    public const int MinRestarts = 1, MaxRestarts = 20;
    public const int MaxAdIdLength = 200;

    /// <summary>How many home-screen messages there are; the text option must pick one of them. Set by the scene.</summary>
    public int homeScreenTextOptions = 1;

    private RemoteSettings? _waiting;

    /// <summary>The process's settings fetch, for whoever wants to know when it has ended.</summary>
    public static Task fetch => GameProcess.current.cloud.settingsFetch;

    /// <summary>The values of the last applied answer, for the key readers.</summary>
    private IReadOnlyDictionary<string, string> _config = new Dictionary<string, string>();

    protected override void Start()
    {
        var c = GameProcess.current.cloud;
        if (c.settingsFetched) return;
        c.settingsFetched = true;
        c.settingsFetch = Fetch();
    }

    private async Task Fetch()
    {
        try
        {
            ApplyRemoteSettings(await PlatformServices.cloud.FetchSettingsAsync());
        }
        catch (Exception e)
        {
            Log.Warning($"Remote settings could not be fetched ({e.Message}); the game keeps its own.");
        }
    }

    /// <summary>Takes a fetch's answer: ignored unless it came from the remote side; applied now or when no mode runs.</summary>
    public void ApplyRemoteSettings(RemoteSettings configResponse)
    {
        if (configResponse.origin != SettingsOrigin.Remote) return;
        if (ModeRunning()) { _waiting = configResponse; return; }
        Apply(configResponse);
    }

    protected override void Update()
    {
        if (_waiting != null && !ModeRunning())
        {
            var s = _waiting;
            _waiting = null;
            Apply(s);
        }
    }

    private static bool ModeRunning() => ReferencesMaster.gameController is { } gc && (gc.isActive || gc.startDelayTimer);

    private void Apply(RemoteSettings s)
    {
        _config = s.values;
        var changed = UpdateTimerWithRemoteConfigValues();
        changed |= UpdateNativeAdID();
        changed |= UpdateHomeScreenText();
        changed |= UpdateVideoAdID();
        changed |= UpdateNumberOfRestartsToShowAd();
        if (changed) SavePlayerData.instance.Live()?.SaveData();
    }

    public bool UpdateTimerWithRemoteConfigValues()
    {
        if (!Number(TIME_PER_ROUND, out var v)) return false;
        if (v < MinRoundSeconds || v > MaxRoundSeconds) return Refuse(TIME_PER_ROUND, $"a round of {MinRoundSeconds} to {MaxRoundSeconds} seconds");
        LoadPlayerData.timePerRound = v;
        return true;
    }

    public bool UpdateNativeAdID()
    {
        if (!AdId(NATIVE_AD_ID_ANDROID, out var id)) return false;
        LoadPlayerData.nativeAdIDAndroid = id;
        return true;
    }

    public bool UpdateHomeScreenText()
    {
        if (!Number(HOME_SCREEN_TEXT_OPTION, out var v)) return false;
        if (v != MathF.Floor(v) || v < 0 || v >= homeScreenTextOptions) return Refuse(HOME_SCREEN_TEXT_OPTION, $"a message number from 0 to {homeScreenTextOptions - 1}");
        LoadPlayerData.enumForHomeScreenText = v;
        return true;
    }

    public bool UpdateVideoAdID()
    {
        if (!AdId(VIDEO_AD_ID_ANDROID, out var id)) return false;
        LoadPlayerData.videoAdIDAndroid = id;
        return true;
    }

    public bool UpdateNumberOfRestartsToShowAd()
    {
        if (!Number(NUMBER_OF_RESTARTS_TO_SHOW_AD, out var v)) return false;
        if (v != MathF.Floor(v) || v < MinRestarts || v > MaxRestarts) return Refuse(NUMBER_OF_RESTARTS_TO_SHOW_AD, $"a whole number from {MinRestarts} to {MaxRestarts}");
        LoadPlayerData.numberRestartsToShowAd = v;
        return true;
    }

    private bool Number(string key, out float value)
    {
        value = 0;
        if (!_config.TryGetValue(key, out var text)) return Missing(key);
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !float.IsFinite(value))
            return Refuse(key, "a number");
        return true;
    }

    private bool AdId(string key, out string id)
    {
        id = "";
        if (!_config.TryGetValue(key, out var text)) return Missing(key);
        if (text.Trim().Length == 0 || text.Length > MaxAdIdLength || text.Any(char.IsControl))
            return Refuse(key, $"an advert id of 1 to {MaxAdIdLength} printable characters");
        id = text;
        return true;
    }

    private static bool Missing(string key)
    {
        Log.Info($"Remote setting {key} is not set; the current value stays.");
        return false;
    }

    private static bool Refuse(string key, string wanted)
    {
        Log.Warning($"Remote setting {key} is not {wanted}; the current value stays.");
        return false;
    }
}
