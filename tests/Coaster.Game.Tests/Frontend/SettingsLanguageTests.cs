using Coaster.Game.State;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Tests.Frontend;

/// <summary>Stepping into and out of a right-to-left language in settings keeps the player in settings, with arrows that point outwards.</summary>
[Collection("GameStatics")]
public sealed class SettingsLanguageTests
{
    [Fact]
    public void Stepping_into_Arabic_and_back_keeps_settings_open_and_the_arrows_point_away_from_the_name()
    {
        var rig = new FrontEndRig();
        rig.Store.SetInt(StoredKeys.Once, 1);
        rig.Store.SetInt(StoredKeys.Langauge, 1);
        rig.Open("Menu");
        rig.Seconds(6f);
        Assert.True(rig.Press("SettingsBtn"));
        rig.Seconds(1f);

        foreach (var (arrow, language) in new[] { ("LanguageRight", 2), ("LanguageLeft", 1) })
        {
            Assert.True(rig.Press(arrow));
            rig.Seconds(1f);
            Assert.Equal(language, rig.Store.GetInt(StoredKeys.Langauge));
            Assert.True(rig.Object("SettingsData").ActiveInHierarchy, "settings closed after the switch to language " + language);
            var left = rig.World.Ui.ScreenCenterOf("LanguageLeft")!.Value;
            var right = rig.World.Ui.ScreenCenterOf("LanguageRight")!.Value;
            var name = rig.World.Ui.ScreenCenterOf("LanguageName")!.Value;
            string Glyph(string button) => rig.Object(button).Transform.Find("Symbol")!.GameObject.GetComponent<UiText>()!.Text;
            // Whichever side each arrow sits on, it points away from the name.
            Assert.Equal(left.X < name.X ? "<" : ">", Glyph("LanguageLeft"));
            Assert.Equal(right.X < name.X ? "<" : ">", Glyph("LanguageRight"));
            Assert.Equal(language == 2, left.X > name.X);
        }
    }
}
