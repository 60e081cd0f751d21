namespace Dustline.Platform.Services.Ads;

public enum DebugGeography { Disabled, EEA, NotEEA }

public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; set; }
    public List<string> TestDeviceHashedIds { get; set; } = new();
}

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; set; }
    public ConsentDebugSettings? ConsentDebugSettings { get; set; }
}

public sealed class FormError
{
    public FormError(int code, string message) { ErrorCode = code; Message = message; }
    public int ErrorCode { get; }
    public string Message { get; }
    public override string ToString() => "Code: " + ErrorCode + ", Message: " + Message;
}

/// <summary>
/// Consent as the network keeps it: an update of the consent information, whether a form is
/// available, loading and showing that form, and the status (0 not yet determined, 1 not required,
/// 2 required, 3 obtained). The form is shown in the window with its two choices; either choice
/// obtains consent (the choice itself goes to the adapters).
/// </summary>
public sealed class ConsentInformation
{
    public const int Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3;

    readonly AdNetwork _network;

    internal ConsentInformation(AdNetwork network) => _network = network;

    public int ConsentStatus { get; set; }
    public bool FormAvailable { get; set; }
    /// <summary>The form on screen, if any.</summary>
    public ConsentForm? Showing { get; private set; }
    /// <summary>True when the player agreed on the last form; null before any choice.</summary>
    public bool? Agreed { get; private set; }
    public ConsentRequestParameters? LastRequest { get; private set; }

    public bool IsConsentFormAvailable() => FormAvailable;

    public void Update(ConsentRequestParameters parameters, Action<FormError?> done)
    {
        LastRequest = parameters;
        _network.Submit(new AdTicket(AdFormat.ConsentUpdate, "", false, _network.RealNow, t =>
        {
            if (t.Error != null) { done(new FormError(t.Error.Code, t.Error.Message)); return; }
            // The network decides where the player is; a debug geography overrides it.
            var geo = parameters.ConsentDebugSettings?.DebugGeography ?? DebugGeography.Disabled;
            if (ConsentStatus == Unknown || ConsentStatus == NotRequired && geo == DebugGeography.EEA)
                ConsentStatus = geo == DebugGeography.NotEEA ? NotRequired : Required;
            FormAvailable = ConsentStatus == Required || ConsentStatus == Obtained;
            done(null);
        }));
    }

    public void LoadForm(Action<ConsentForm?, FormError?> done) =>
        _network.Submit(new AdTicket(AdFormat.ConsentForm, "", false, _network.RealNow, t =>
        {
            if (t.Error != null) done(null, new FormError(t.Error.Code, t.Error.Message));
            else done(new ConsentForm(this), null);
        }));

    internal bool Open(ConsentForm form)
    {
        if (Showing != null) return false;
        Showing = form;
        return true;
    }

    internal void Chosen(ConsentForm form, bool agree)
    {
        if (Showing != form) return;
        Showing = null;
        Agreed = agree;
        ConsentStatus = Obtained;
    }
}

public sealed class ConsentForm
{
    readonly ConsentInformation _info;
    Action<FormError?>? _dismissed;

    internal ConsentForm(ConsentInformation info) => _info = info;

    /// <summary>Puts the form on screen; <paramref name="dismissed"/> runs once the player has chosen.</summary>
    public void Show(Action<FormError?> dismissed)
    {
        if (!_info.Open(this)) { dismissed(new FormError(AdError.AlreadyShown, "A consent form is already on screen.")); return; }
        _dismissed = dismissed;
    }

    /// <summary>The player's answer: agree or decline. Either ends the form.</summary>
    public void Choose(bool agree)
    {
        _info.Chosen(this, agree);
        var d = _dismissed;
        _dismissed = null;
        d?.Invoke(null);
    }
}

/// <summary>Privacy settings of the Sandpiper adapter.</summary>
public sealed class SandpiperPrivacy
{
    public bool? HasUserConsent { get; private set; }
    public bool? IsAgeRestrictedUser { get; private set; }
    public bool? DoNotSell { get; private set; }
    public void SetHasUserConsent(bool v) => HasUserConsent = v;
    public void SetIsAgeRestrictedUser(bool v) => IsAgeRestrictedUser = v;
    public void SetDoNotSell(bool v) => DoNotSell = v;
}

public enum TumbleweedConsent { OptedOut, OptedIn }
public enum TumbleweedCcpa { OptedOut, OptedIn }

/// <summary>Privacy settings of the Tumbleweed adapter.</summary>
public sealed class TumbleweedPrivacy
{
    public TumbleweedConsent? ConsentStatus { get; private set; }
    public string? ConsentMessageVersion { get; private set; }
    public TumbleweedCcpa? CcpaStatus { get; private set; }

    public void UpdateConsentStatus(TumbleweedConsent status, string messageVersion) { ConsentStatus = status; ConsentMessageVersion = messageVersion; }
    public void UpdateCcpaStatus(TumbleweedCcpa status) => CcpaStatus = status;
}
