using System.Numerics;
using System.Text.Json;
using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Platform.Net;
using Blockwright.Platform.UI;

namespace Blockwright.Services;

/// <summary>
/// Asks the advert service once per run whether this request comes from the European Economic
/// Area (or from nowhere it can tell) and, if so and the player has not agreed yet, moves the
/// cookie-consent panel it sits on onto the screen until the player confirms. The lookup runs
/// in the background and is polled each frame; it pauses while the connection is gone.
/// </summary>
public sealed class ConsentManager : Behaviour
{
    public const string LookupPath = "/getconfig/pubvendors";
    /// <summary>How much of a reply (or of an error about it) goes into the log, in characters.</summary>
    public const int LoggedReply = 200;

    public static ConsentManager? instance => Singleton<ConsentManager>.Current;

    public bool cookie_consent;
    public Vector2 v_off = new(1100, 0);
    public Vector2 v_on = new(0, 0);
    public WebRequest? www;
    public bool is_eea;
    public bool eea_done;
    /// <summary>The advert service's address (scheme, host and port); configuration. Empty: no lookup.</summary>
    public string endpoint = "";

    private static bool toldNoEndpoint;

    /// <summary>The next manager says again that the lookup is off, as at a launch.</summary>
    public static void ResetNotice() => toldNoEndpoint = false;

    /// <summary>The part of the reply that counts; other members are ignored.</summary>
    public sealed class MyClass
    {
        public bool is_request_in_eea_or_unknown;
    }

    public override void Awake()
    {
        Singleton<ConsentManager>.Claim(this);
        cookie_consent = Prefs.HasKey("cookie_consent");
        if (string.IsNullOrWhiteSpace(endpoint))
        {
            if (!toldNoEndpoint) Log.Write("consent lookup off: no endpoint configured");
            toldNoEndpoint = true;
            return;
        }
        if (!Engine.Network.IsAvailable)
        {
            Log.Write("no internet connection");
            return;
        }
        try
        {
            www = WebRequest.Get(LookupAddress(endpoint));
        }
        catch (ArgumentException e)
        {
            Log.Write("consent lookup not started: " + e.Message);
        }
    }

    public override void OnDestroy() => Singleton<ConsentManager>.Release(this);

    /// <summary>Plain HTTP unless the address says otherwise; the lookup's path is appended.</summary>
    public static string LookupAddress(string endpoint)
    {
        var root = endpoint.Trim().TrimEnd('/');
        if (!root.Contains("://", StringComparison.Ordinal)) root = "http://" + root;
        return root + LookupPath;
    }

    public override void Update()
    {
        if (www == null || eea_done || !Engine.Network.IsAvailable) return;
        var error = www.error;
        if (error != null)
        {
            eea_done = true;
            Log.Write("WWW Error: " + LogText.Excerpt(error, LoggedReply));
            return;
        }
        if (!www.isDone) return;
        var body = www.text;
        // A reply is the outside world's text: logged short, its control characters escaped.
        Log.Write(LogText.Excerpt(body, LoggedReply));
        eea_done = true;
        try
        {
            is_eea = JsonRecord.FromJson<MyClass>(body).is_request_in_eea_or_unknown;
        }
        catch (JsonException e)
        {
            // A reply that is not JSON says nothing about where we are: no panel, as after an error.
            Log.Write("eea info unreadable: " + LogText.Excerpt(e.Message, LoggedReply));
            return;
        }
        Log.Write("eea info received");
        if (is_eea && !cookie_consent) ConsentPanelOn();
    }

    public void ConsentCookieOK()
    {
        ConsentPanelOff();
        cookie_consent = true;
        Prefs.SetInt("cookie_consent", 1);
        Prefs.Save();
    }

    public void ConsentPanelOn() => this.GetRectTransform().anchoredPosition = v_on;

    public void ConsentPanelOff() => this.GetRectTransform().anchoredPosition = v_off;

    public void DisplayConsentPanelIfNeeded()
    {
        if (is_eea && !cookie_consent) ConsentPanelOn();
    }
}
