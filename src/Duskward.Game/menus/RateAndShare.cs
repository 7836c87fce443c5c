using System.Collections;
using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>The menu's review and share buttons: the store's review page, and a recommendation through the Android share sheet.</summary>
public class RateAndShare : Component
{
    private string subject = "Hey, I am playing this new scary game called \"Duskward\", do give it a try and enjoy.";
    private string playStoreLink = StoreLink.PageUrl;

    /// <summary>Opens the review page (on the desktop the store's web page for the game), with a notice that says so.</summary>
    public void ReviewGame() => StoreNotice.Open(StoreLink.ReviewUrl);

    public void ShareButton() => StartCoroutine(ShareAndroidText());

    /// <summary>
    /// Builds a plain-text send intent (the recommendation as its subject, the store page as its text) and starts
    /// it through the system's chooser. Any step the Android runtime refuses ends the sequence there, reported
    /// as an engine error, and no sheet is shown.
    /// </summary>
    private IEnumerator ShareAndroidText()
    {
        yield return WaitForEndOfFrame.Instance;
        Log.Warning("Share Working!");

        var intentClass = new AndroidJavaClass("android.content.Intent");
        var playerClass = new AndroidJavaClass(AndroidBridge.PlayerClass);
        var intent = new AndroidJavaObject("android.content.Intent");
        intent.Call<AndroidJavaObject>("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        intent.Call<AndroidJavaObject>("putExtra", intentClass.GetStatic<string>("EXTRA_SUBJECT"), subject);
        intent.Call<AndroidJavaObject>("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), playStoreLink);
        intent.Call<AndroidJavaObject>("setType", "text/plain");
        var currentActivity = playerClass.GetStatic<AndroidJavaObject>("currentActivity");
        var chooser = intentClass.CallStatic<AndroidJavaObject>("createChooser", intent, "Share Via");
        currentActivity.Call("startActivity", chooser);
    }
}
