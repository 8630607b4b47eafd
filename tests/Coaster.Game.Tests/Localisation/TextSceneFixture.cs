using Coaster.Game.Localisation;
using Coaster.Game.State;
using Coaster.Runtime.Hosting;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Storage;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.Localisation;

/// <summary>Tests here read and write the components' class-wide fields, so they never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LocalisationStatics
{
    public const string Name = "Localisation statics";
}

/// <summary>A world with a small scene of the given name whose Langauge has the given slots wired to texts.</summary>
internal sealed class TextScene
{
    public const string Unset = "(unset)";

    private TextScene(World world)
    {
        World = world;
        Host = new HeadlessHost(world);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public Dictionary<string, UiText> Texts { get; } = new(StringComparer.Ordinal);
    public Langauge Component { get; private set; } = null!;
    public IStoredSettings Store => World.Services.Storage;

    public static readonly TextTable Table = TextTable.Shared(new Coaster.Runtime.Services.MemoryLog());

    public static IEnumerable<string> GroupSlots(string group) => TextGroups.All.Single(g => g.Name == group).Slots;

    /// <summary>Loads the scene and runs its first frame; <paramref name="seed"/> fills the store before that.</summary>
    public static TextScene Open(string scene, IEnumerable<string> slots, Action<IStoredSettings>? seed = null)
    {
        ClassWideFields.ResetAll();
        var s = new TextScene(new World());
        seed?.Invoke(s.Store);
        var wired = slots.Distinct().ToList();
        s.World.Scenes.Register(scene, w =>
        {
            var canvas = new GameObject(w, "Canvas");
            canvas.AddComponent<Canvas>();
            s.Component = canvas.AddComponent<Langauge>();
            foreach (var slot in wired)
            {
                var text = new GameObject(w, slot, canvas.Transform).AddComponent<UiText>();
                text.Text = Unset;
                s.Component[slot] = text;
                s.Texts[slot] = text;
            }
        });
        s.World.Scenes.LoadScene(scene);
        s.Host.Frame();
        return s;
    }

    public string this[string slot] => Texts[slot].Text;
}
