using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>Marks the menu's social corner; it has no behaviour of its own.</summary>
public class Facebook : Component
{
}
