using System.Globalization;
using Duskward.Game.Ads;
using Duskward.Game.Art;
using Duskward.Game.Core;
using Duskward.Game.Flow;
using Duskward.Game.Interaction;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Monsters;

/// <summary>
/// The player's meat thrower, on the throwing point at the player's hand. A press of its key (the on-screen meat
/// button emits it) throws one piece of meat along the point's forward axis, slightly up and spinning; with an
/// empty supply it asks the ads service for a rewarded advertisement instead. It keeps the button's counter and
/// picture up to date: the advert picture while the supply is empty.
/// </summary>
public class ThrowMeat : Component
{
    /// <summary>The keyboard key that throws; the settings put the player's binding here. The on-screen button
    /// sends Q whatever the binding.</summary>
    public KeyCode keyCode = KeyCode.Q;
    /// <summary>The piece of meat to spawn: a rigid body with <see cref="EnemyMeat"/>.</summary>
    public Prefab? meatPrefab;
    /// <summary>Impulse along the throwing point's forward axis (its up axis adds 1).</summary>
    public float throwForce = 4f;
    public Text? meatCount;
    public TouchSpriteAnimator? spriteAnimator;
    /// <summary>The button's picture while the supply is empty and an advert can be shown now.</summary>
    public Sprite? adSprite;
    /// <summary>The button's picture while the supply is empty and an advert is being looked for.</summary>
    public Sprite? loadingSprite;
    /// <summary>The button's picture while the supply is empty and no advert is loaded (faded).</summary>
    public Sprite? emptySprite;
    /// <summary>The button's normal picture, taken on the first frame.</summary>
    public Sprite? tempSprite;

    /// <summary>Size of the random spin a throw gives.</summary>
    internal const float Spin = 50f;

    protected override void Start()
    {
        tempSprite = spriteAnimator?.neutralSprite;
        UpdateUI();
    }

    protected override void Update()
    {
        // Nothing leaves the hand of a paused game.
        if (Time.timeScale <= 0f || !Supplies.Pressed(keyCode, GameAction.ThrowMeat)) return;
        if (SaveManager.Instance.gameData.TotalMeat < 1)
        {
            // An advert is already being looked for: this press adds nothing.
            if (GetComponent<AdvertWait>() is { waiting: true }) return;
            bool ready = AdsManager.Instance.RewardedAdReady;
            AdsManager.Instance.ShowRewardedVireoAd();
            // None loaded yet: the press has started the loads; the advert comes when one arrives.
            if (!ready) GetComponent<AdvertWait>()?.Begin(AdsManager.Instance.ShowRewardedVireoAd);
        }
        else ThrowMeatOnGround();
    }

    /// <summary>Throws one piece of meat and takes it from the supply.</summary>
    public void ThrowMeatOnGround()
    {
        Supplies.Throw(meatPrefab!, transform, throwForce);
        SaveState();
    }

    /// <summary>The reward of a viewed advertisement: one more piece of meat.</summary>
    public void OnRewardMeat() => AdMeat();

    /// <summary>One more piece of meat (for a control of the scene to call).</summary>
    public void AdMeat()
    {
        var data = SaveManager.Instance.gameData;
        data.TotalMeat = SupplyCount.OneMore(data.TotalMeat);
        SaveManager.Instance.Save();
        UpdateUI();
    }

    /// <summary>Shows the meat count on the button, and the advert picture when there is none.</summary>
    public void UpdateUI()
    {
        int count = SaveManager.Instance.gameData.TotalMeat;
        if (meatCount is not null) meatCount.text = count.ToString(CultureInfo.InvariantCulture);
        ShowPicture(count);
    }

    // Whether an advert is loaded changes by itself, and a press of either thrower can start a wait: the empty
    // button follows once both have had their frame.
    protected override void LateUpdate()
    {
        int count = SaveManager.Instance.gameData.TotalMeat;
        if (count < 1) ShowPicture(count);
    }

    private void ShowPicture(int count) => Supplies.ShowPicture(this, spriteAnimator, count, tempSprite, adSprite, loadingSprite, emptySprite);

    private void SaveState()
    {
        var data = SaveManager.Instance.gameData;
        if (data.TotalMeat < 1) return;
        data.TotalMeat--;
        SaveManager.Instance.Save();
        UpdateUI();
    }
}

/// <summary>What both throwers do when an item leaves the hand.</summary>
internal static class Supplies
{
    /// <summary>A supply button's picture: the supply's own, or while it is empty the advert's only when one can be
    /// shown now, the advert being looked for, or the supply's own faded.</summary>
    public static void ShowPicture(Component thrower, TouchSpriteAnimator? button, int count, Sprite? own, Sprite? ad, Sprite? loading, Sprite? empty)
    {
        if (button is null) return;
        var picture = count >= 1 ? own
            : AdsManager.Instance.RewardedAdReady ? ad
            : thrower.GetComponent<AdvertWait>() is { waiting: true } ? loading ?? ad
            : empty ?? own;
        if (button.neutralSprite != picture) button.neutralSprite = picture;
    }

    /// <summary>The thrower's key went down this frame, or the action's on-screen button (which always sends the
    /// action's default key, so it keeps working after the keyboard is rebound), or the action's pad button.</summary>
    public static bool Pressed(KeyCode key, GameAction action)
        => TouchControls.GetKeyDown(key) || TouchControls.GetButtonDown(Bindings.DefaultKeyOf(action)) || PadBindings.GetButtonDown(action);

    /// <summary>Spawns <paramref name="template"/> at the throwing point with the template's own rotation, hands
    /// it to the simulation and throws it: <paramref name="force"/> along the point's forward axis plus 1 along its
    /// up axis, and a random spin.</summary>
    public static GameObject Throw(Prefab template, Transform point, float force)
    {
        var item = template.Instantiate(point.position, null, null);
        ClearOfThrower(item, point);
        KeepOnThisSide(item, point);
        var body = item.GetComponent<Rigidbody>()!;
        body.isKinematic = false;
        body.AddForce(force * point.forward + point.up, ForceMode.Impulse);
        body.AddTorque(Rand.insideUnitSphere * ThrowMeat.Spin, ForceMode.Impulse);
        return item;
    }

    /// <summary>The item leaves the hand through the thrower's own body, and lies where it fell without tripping
    /// them up: it never collides with the body the throwing point belongs to.</summary>
    static void ClearOfThrower(GameObject item, Transform point)
    {
        if (point.gameObject.GetComponentInParent<Rigidbody>() is not { } thrower) return;
        var own = thrower.GetComponentsInChildren<Collider>();
        var its = item.GetComponentsInChildren<Collider>();
        foreach (var b in own)
            if (b.attachedRigidbody == thrower)
                foreach (var a in its) Physics.IgnoreCollision(a, b);
    }

    /// <summary>
    /// The hand reaches past the face: standing with the face to a wall, the throwing point lies in the wall or
    /// behind it, and an item let go there would come out in the next room or fall out of the house. The item
    /// starts where the way from the eyes to the hand is clear instead, short of what is in the way by its own size.
    /// </summary>
    static void KeepOnThisSide(GameObject item, Transform point)
    {
        if (point.parent is not { } eyes) return;
        var from = eyes.position;
        var way = point.position - from;
        float length = way.Length();
        if (!(length > 1e-4f)) return;
        var dir = way / length;
        float size = item.GetComponent<BoxCollider>() is { } box ? (box.size * 0.5f).Length() : 0f;
        // The item is not in its own way.
        int layer = item.layer;
        item.layer = LayerMask.NameToLayer("Ignore Raycast");
        bool blocked = Physics.Raycast(from, dir, out var hit, length + size, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        item.layer = layer;
        if (!blocked) return;
        item.transform.position = from + dir * MathF.Max(0f, hit.distance - size);
        Physics.SyncTransforms();
    }

    /// <summary>Puts a pickup's look at <paramref name="position"/>: its model, and a trigger box that a touch
    /// reaches but that nothing bumps into.</summary>
    public static void LyingAt(GameObject go, System.Numerics.Vector3 position, float yaw, Mesh mesh,
                               System.Numerics.Vector3 box, System.Numerics.Vector3 center)
    {
        go.transform.SetPositionAndRotation(position, Mathf.Euler(0, yaw, 0));
        SupplyModels.Show(go, mesh);
        var collider = go.AddComponent<BoxCollider>();
        collider.size = box;
        collider.center = center;
        collider.isTrigger = true;
    }
}
