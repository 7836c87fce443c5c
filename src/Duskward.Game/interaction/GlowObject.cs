using Duskward.Platform;
using Duskward.Platform.Tweening;

namespace Duskward.Game.Interaction;

/// <summary>
/// Makes an object glow softly on and off until it is touched. The glow works on a copy of the object's
/// material, so other objects drawn with the same material stay as they are.
/// </summary>
public class GlowObject : Component, IInteractable
{
    public bool ShineObject = true;
    public bool StopOnInteract = true;
    /// <summary>Brightness of the glow at its peak.</summary>
    public float maxShine = 0.35f;
    /// <summary>Seconds of one half-cycle, before each object's own jitter.</summary>
    public float duration = 1f;
    private string emissionCode = Material.EmissionColorProperty;
    private Color color = Color.white;
    private MeshRenderer? myRenderer;
    private Material? tempMat;

    /// <summary>The material this object glows with (its own copy), once it glows.</summary>
    public Material? GlowMaterial => tempMat;

    protected override void Start()
    {
        if (!ShineObject) return;
        // Objects side by side should not pulse in step.
        duration += Rand.Range(0f, 0.2f);
        myRenderer = GetComponent<MeshRenderer>();
        tempMat = new Material(myRenderer!.sharedMaterial!);
        myRenderer.sharedMaterial = tempMat;
        tempMat.EnableKeyword(Material.EmissionKeyword);
        tempMat.DOColor(color * maxShine, emissionCode, duration).SetLoops(-1, LoopType.Yoyo);
    }

    public void OnInteract()
    {
        if (!ShineObject || !StopOnInteract || !Tweens.IsTweening(tempMat)) return;
        tempMat!.DOSmoothRewind();
        ShineObject = false;
    }
}
