using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>Makes its control the one the keys (and a pad) start on while its screen is shown: a question's safe answer.</summary>
public class StartsSelection : Component
{
    private Selectable? _before;

    protected override void OnEnable()
    {
        _before = EventSystem.firstSelected;
        EventSystem.firstSelected = GetComponent<Selectable>();
    }

    protected override void OnDisable()
    {
        if (EventSystem.firstSelected == GetComponent<Selectable>()) EventSystem.firstSelected = _before;
    }
}
