using System.Numerics;
using Coaster.Game.Classic;
using Coaster.Game.Session;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Ride;

/// <summary>
/// Places the chosen train: at this object's pose on a fresh start, at the save point when one is
/// pending, or at the origin and then onto the train's snapshot after a continue.
/// </summary>
public class Instanceplayer : Behaviour
{
    /// <summary>One template per train index.</summary>
    public List<Prefab> Engines = new();

    /// <summary>The train made on the continue path.</summary>
    public GameObject? _Player;

    protected override void Awake()
    {
        var index = Menupage.Engineselected;
        var log = World.Services.Log;
        if (index >= 0 && index < Engines.Count)
        {
            var template = Engines[index];
            if (UIcontrol.Savepointpos != Vector3.Zero)
            {
                log.Info("in setpos");
                World.Instantiate(template, UIcontrol.Savepointpos, MathUtil.Euler(UIcontrol.Savepointrot));
                UIcontrol.Leveltargetsaved = 0;
            }
            else if (Engine.Campos != Vector3.Zero)
            {
                // Both save-point vectors are zero here: the train starts at the origin and the
                // snapshot moves it into place a moment later.
                log.Info("in setpos1");
                _Player = World.Instantiate(template, UIcontrol.Savepointpos, MathUtil.Euler(UIcontrol.Savepointrot));
                Invoke(nameof(Setpositionnow), 0.1f);
            }
            else
            {
                World.Instantiate(template, Transform.Position, Transform.Rotation);
                log.Info("in setpos2");
                log.Info("in setpos2");
            }
        }
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = false;
    }

    public void Setpositionnow()
    {
        if (_Player == null || _Player.IsDestroyed) return;
        _Player.GetComponentInChildren<Engine>(true)?.Resetaftercontinue();
    }
}
