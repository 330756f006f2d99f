using System.Collections;
using DigitRun.Engine;

namespace Quillmoren.Utils;

/// <summary>
/// A link button: opens the app deep link first when there is one, and the web address a second later
/// unless the player left the app meanwhile. Only http and https addresses are opened.
/// </summary>
public sealed class OpenURLScript : Component
{
    public string url = "";
    public string appUrl = "";
    public bool leftApp;
    public bool clicked;

    public void OpenUrl()
    {
        clicked = true;
        if (string.IsNullOrEmpty(appUrl))
        {
            Open(url);
            leftApp = false;
            clicked = false;
            return;
        }
        Open(appUrl);
        StartRoutine(CoOpenWebFallback());
    }

    private IEnumerator CoOpenWebFallback()
    {
        yield return Wait.Realtime(1f);
        if (!leftApp) { Open(url); }
        leftApp = false;
        clicked = false;
    }

    // Losing focus after the click means the deep link took the player to another app.
    public override void OnApplicationFocus(bool hasFocus)
    {
        if (clicked && !hasFocus) { leftApp = true; }
    }

    // The opener refuses anything but http and https with a logged warning.
    private static void Open(string address) => DigitRun.Platform.UrlOpener.Open(address);
}
