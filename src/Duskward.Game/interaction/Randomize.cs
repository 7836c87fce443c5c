using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.Interaction;

/// <summary>Puts its object, once per scene load, at one of several prepared places drawn at random.</summary>
public class Randomize : Component
{
    /// <summary>One prepared place: a world pose, and optionally an object to hang under (a drawer, a shelf).</summary>
    [Serializable]
    public class RandomPlace
    {
        public Transform? newParent;
        public Vector3 pos;
        /// <summary>World Euler angles in degrees.</summary>
        public Vector3 rot;

        public RandomPlace(Vector3 pos, Vector3 rot)
        {
            this.pos = pos;
            this.rot = rot;
        }
    }

    /// <summary>Marker colour for editors; the game does not read it.</summary>
    public Color gizmosColor = Color.red;
    /// <summary>Not read by the game.</summary>
    public int randomCount;
    public List<RandomPlace> randomPlace = new();
    private int randomIndex;

    /// <summary>The place drawn (0 until one was).</summary>
    public int RandomIndex => randomIndex;

    protected override void Start() => RandomizePosition();

    private void RandomizePosition()
    {
        if (randomPlace.Count == 0) return;
        randomIndex = Rand.Range(0, randomPlace.Count);
        var place = randomPlace[randomIndex];
        transform.position = place.pos;
        transform.eulerAngles = place.rot;
        if (place.newParent is { } parent && parent.gameObject.IsAlive()) transform.SetParent(parent, true);
        enabled = false;
    }
}
