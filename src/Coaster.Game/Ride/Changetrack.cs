using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Ride;

public enum Directiontype { Left = 0, Right = 1 }

/// <summary>A track switch: when thrown it swaps one stretch of track (and its support) for another.</summary>
public class Changetrack : Behaviour
{
    public GameObject? Tracktobechanged;
    public GameObject? Tracktobechangebase;
    public GameObject? Tracktobedisappear;
    public GameObject? Trackbasedisappear;
    public Directiontype Getdirection;

    protected override void Start()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = false;
        Set(false);
    }

    /// <summary>Brings the other stretch in; a switch is thrown once and never back.</summary>
    public void Changenow() => Set(true);

    private void Set(bool thrown)
    {
        Tracktobechanged?.SetActive(thrown);
        Tracktobechangebase?.SetActive(thrown);
        Tracktobedisappear?.SetActive(!thrown);
        Trackbasedisappear?.SetActive(!thrown);
    }
}
