using System.Collections;
using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>
/// The five-star rating panel: a rating lights its stars, shows the thank-you and closes the panel 2 seconds
/// later; 4 and 5 stars also open the game's store page. Nothing is stored, and stars are only ever lit, so the
/// panel shows the last use's stars when it opens again.
/// </summary>
public class RateUS : Component
{
    public GameObject? ThankYou;
    /// <summary>The lit stars, first star first.</summary>
    public GameObject[] YellowStars = [];

    /// <summary>The game time the panel closes at after a rating, or -1 while no rating is waiting to close it.</summary>
    internal float closesAt = -1f;

    /// <summary>How long the panel stays after a rating.</summary>
    public const float Seconds = 2f;

    protected override void OnDisable() => closesAt = -1f;

    public void Rate1() => Rate(1);
    public void Rate2() => Rate(2);
    public void Rate3() => Rate(3);
    public void Rate4() => Rate(4);
    public void Rate5() => Rate(5);

    private void Rate(int stars)
    {
        ThankYou!.SetActive(true);
        for (int i = 0; i < stars; i++) YellowStars[i].SetActive(true);
        if (closesAt < 0f) closesAt = Time.time + Seconds;
        StartCoroutine(Fade());
        if (stars >= 4) Application.OpenURL(StoreLink.PageUrl);
    }

    /// <summary>Closes the whole panel after 2 seconds of game time.</summary>
    private IEnumerator Fade()
    {
        yield return new WaitForSeconds(Seconds);
        gameObject.SetActive(false);
    }
}
