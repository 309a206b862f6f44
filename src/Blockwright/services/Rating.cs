using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.UI;

namespace Blockwright.Services;

/// <summary>
/// Asks for a rating on the second and fourth launch, until the player rated or said never.
/// Leaving the request with Escape or "not now" sets nothing, so it comes again on launch 4.
/// </summary>
public sealed class Rating : Behaviour
{
    /// <summary>Addresses of the privacy policy and of more games; configuration, empty by default.</summary>
    public string privacy_policy_url = "";
    public string more_games_url = "";

    public override void Start()
    {
        int launches = Prefs.HasKey("launches") ? Prefs.GetInt("launches") : 1;
        int rated = Prefs.HasKey("rated") ? Prefs.GetInt("rated") : 0;
        Log.Write("launches: " + launches);
        if ((launches == 2 || launches == 4) && rated == 0) ShowDialog();
    }

    public void ShowDialog() => Panels?.SetPanel("pnl_rate");

    /// <summary>Opens the store page; the request stays up until the player closes it.</summary>
    public void Rate()
    {
        GoURL("market://details?id=" + Engine.PackageId);
        Prefs.SetInt("rated", 1);
        Prefs.Save();
    }

    /// <summary>
    /// Closes the request for good. Back to the running game when a world runs; the request comes
    /// up at launch, before any world, and closing it onto an empty running screen would leave
    /// the player without a start control, so then it returns to the panel it came from.
    /// </summary>
    public void CloseDialog()
    {
        var ui = Panels;
        if (ui != null)
        {
            if (GlobalVars.gamestate == GlobalVars.GAME_RUNNING) ui.SetPanel("pnl_running");
            else ui.SetPanel(ui.prev_pnl == "pnl_rate" ? "pnl_title" : ui.prev_pnl);
        }
        Prefs.SetInt("rated", 1);
        Prefs.Save();
    }

    public void GoURL(string url)
    {
        if (Engine.OpenAddress != null) Engine.OpenAddress(url);
        else Log.Write("open " + url);
    }

    public void PrivacyPolicyLink() => GoURL(privacy_policy_url);

    public void MoreGamesLink() => GoURL(more_games_url);

    private ManageUI? Panels => Engine.Scene.FindObjectOfType<ManageUI>();
}
