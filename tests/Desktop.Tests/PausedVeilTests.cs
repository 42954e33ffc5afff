/*
 * Checks that the text shown over a paused window follows the selected language. The language and
 * content root are static, so the game process is reset before and after each case.
 */
using SkyMech.Engine;
using SkyMech.Game;
using SkyMech.Game.Shell;

namespace SkyMech.Desktop.Tests;

public sealed class PausedVeilTests
{
    [Theory]
    [InlineData("zh", "已暂停")]
    [InlineData("en", "Paused")]
    public void The_veil_of_a_paused_window_speaks_the_game_language(string lang, string word)
    {
        GameProcess.Reset();
        Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");
        try
        {
            LocalizationManagers.GetInstance.setLang(lang);
            Assert.Equal(word, Program.PausedText());
        }
        finally
        {
            GameProcess.Reset();
        }
    }
}
