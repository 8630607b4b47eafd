/*
 * Registers the settings page in the static Obj, through which Menupage slides it in and out; the
 * movement itself comes from ClassicMotion.Settings, and Start first passes the page's parts to
 * ClassicMotion.Clear.
 */
using Coaster.Runtime.Scenes;

namespace Coaster.Game.Classic;

/// <summary>The classic settings page: it only shows and hides itself.</summary>
public sealed class Setttingspage : Behaviour
{
    public static Setttingspage? Obj;
    public List<GameObject?> Settingsgrp = new();

    protected override void Awake() => Obj = this;

    protected override void OnDestroy()
    {
        if (Obj == this) Obj = null;
    }

    protected override void Start() => ClassicMotion.Clear(World, Settingsgrp);

    public void Settingsup() => ClassicMotion.Settings.Show(World, GameObject, Settingsgrp);

    public void Settingsdown() => ClassicMotion.Settings.Hide(World, GameObject, Settingsgrp);
}
