namespace Duskward.Game.Menus;

/// <summary>The game's page in the store: its web host and the application's store identifier are settings.</summary>
public static class StoreLink
{
    public static readonly string Host = "play.google.com";
    public static readonly string AppId = "com.duskward.game";

    /// <summary>https://{host}/store/apps/details?id={id}: the page "More games", the share and high ratings open.</summary>
    public static string PageUrl => $"https://{Host}/store/apps/details?id={Uri.EscapeDataString(AppId)}";

    /// <summary>market://details?id={id}: the store app's review page.</summary>
    public static string ReviewUrl => $"market://details?id={Uri.EscapeDataString(AppId)}";
}
