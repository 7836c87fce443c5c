using Duskward.Game.Flow;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Interaction;

/// <summary>
/// The way out. Touched while any hurdle of the level still blocks it, it rattles and says so; touched when
/// none is left, it hands the level to the escape and stops reacting.
/// </summary>
public class ExitDoor : Component, IInteractable
{
    public AudioClip? lockedClip;
    /// <summary>Every hurdle of the level, gathered on the first frame.</summary>
    public HurdlesBaseClass[] TotalHurdles = Array.Empty<HurdlesBaseClass>();
    private string messageOnInteract = "";

    protected override void Start()
    {
        messageOnInteract = Localization.GetTranslatedText(TextKeys.Door) ?? "";
        TotalHurdles = FindObjectsOfType<HurdlesBaseClass>();
    }

    public void OnInteract() => CheckDoorHurldes();

    private void CheckDoorHurldes()
    {
        foreach (var hurdle in TotalHurdles)
        {
            // Gone by other means counts as removed.
            if (!hurdle.IsAlive() || hurdle.isRemoved) continue;
            HurdlesBaseClass.Show(messageOnInteract);
            HurdlesBaseClass.Play(lockedClip, 1f);
            return;
        }
        GameController.Instance!.GameCompleted();
        Destroy(this);
    }
}
