namespace GizmoDepot.Engine.Platform;

/// <summary>The platform services the game starts: a social-service and an analytics stand-in, and the wall clock. Nothing leaves the machine.</summary>
public sealed class PlatformServices
{
    public SocialService Social { get; } = new();
    public AnalyticsService Analytics { get; } = new();

    /// <summary>The calendar time (the machine's clock unless a test or a tool sets another).</summary>
    public IWallClock Clock { get; set; } = SystemWallClock.Instance;
}

/// <summary>
/// Local stand-in for a social-network service. It never opens a connection. The host reports the
/// window being hidden (minimised, focus lost) and shown again through <see cref="ReportShown"/>,
/// which reaches the game's hide callback.
/// </summary>
public sealed class SocialService
{
    private Action<bool>? _onHide;

    public bool IsInitialized { get; private set; }
    public int ActivateCount { get; private set; }

    /// <summary>Initialises the service; the init-complete callback runs at once, on the caller's thread.</summary>
    public void Init(Action? onInitComplete, Action<bool>? onHideUnity)
    {
        _onHide = onHideUnity;
        IsInitialized = true;
        onInitComplete?.Invoke();
    }

    public void ActivateApp() => ActivateCount++;

    /// <summary>Called by the host: false when the game is covered (minimised, unfocused), true when shown again.</summary>
    public void ReportShown(bool isGameShown) => _onHide?.Invoke(isGameShown);
}

public enum TrackingAuthorizationStatus { NotDetermined, Restricted, Denied, Authorized }

/// <summary>Local stand-in for an analytics service: it initialises and records nothing off the machine.</summary>
public sealed class AnalyticsService
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    /// <summary>A desktop has no tracking prompt: the listener hears "not determined" at once.</summary>
    public void RequestTrackingAuthorization(Action<TrackingAuthorizationStatus>? listener) =>
        listener?.Invoke(TrackingAuthorizationStatus.NotDetermined);
}
