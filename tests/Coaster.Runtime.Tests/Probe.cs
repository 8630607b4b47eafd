/*
 * Gives tests a recorder and a fresh world to put it in. The lifecycle overrides all go through
 * Log, which adds "Label.call" entries to Journal in the order they arrive, so a test can compare
 * a whole sequence as one list.
 */
using Coaster.Runtime.Scenes;

namespace Coaster.Runtime.Tests;

/// <summary>A behaviour that writes every lifecycle call it gets into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "p";
    /// <summary>
    /// Goes up in Tick alone; Other is journalled but leaves the count unchanged.
    /// </summary>
    public int Calls;

    private void Log(string what) => Journal.Add($"{Label}.{what}");

    protected internal override void Awake() => Log("Awake");
    protected internal override void OnEnable() => Log("OnEnable");
    protected internal override void Start() => Log("Start");
    protected internal override void Update() => Log("Update");
    protected internal override void FixedUpdate() => Log("FixedUpdate");
    protected internal override void LateUpdate() => Log("LateUpdate");
    protected internal override void OnDisable() => Log("OnDisable");
    protected internal override void OnDestroy() => Log("OnDestroy");

    public void Tick() { Calls++; Log("Tick"); }
    public void Other() => Log("Other");
}

internal static class TestWorld
{
    public static World Create() => new();
}
