/*
 * Checks when the terms window appears, what accepting it saves and when it asks again. The tests
 * run the real game through start-up, let the window fade in, press its buttons by name and often
 * restart from the saved game. The window is due when the published version is newer than the
 * accepted one stored in the settings model. It waits for start-up to end and for the welcome-back
 * window to close.
 */
using Farmline.Engine.Core;
using Farmline.Engine.Input;
using Farmline.Engine.Scenes;
using Farmline.Engine.Ui;
using Game.Core;
using Game.Location.Managers;
using Game.UI;
using Game.UI.Controllers;

namespace Farmline.Game.Tests.Loading;

public sealed class TermsTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "farmline-terms-" + Guid.NewGuid().ToString("N"));

    public TermsTests() => Directory.CreateDirectory(_dataDir);

    public void Dispose() => Directory.Delete(_dataDir, true);

    [Fact]
    public void TheFirstRunAsksForTheTermsOnlyOnceStartUpHasEnded()
    {
        using var game = new GameFixture();
        game.Start();
        bool seenDuringStartUp = false;
        game.Host.RunUntil(() =>
        {
            // Looks at the alpha in each pass of start-up, since a window that flashed up and
            // vanished again would be missed by a check at the end.
            if (Terms() is { } t && t.GetAlpha() > 0) seenDuringStartUp = true;
            return game.IsInitialized;
        });

        game.RunFor(0.6);

        var terms = PrivacyPolicePopUp.Instance;
        Assert.False(seenDuringStartUp);
        Assert.True(terms.IsShown);
        Assert.True(terms.CanvasGroup.BlocksRaycasts);
        Assert.Contains(terms, UIController.ActiveWindows);
    }

    [Fact]
    public void AcceptingSavesTheVersionAndARelaunchAsksNothing()
    {
        var game = GameFixture.Started();
        game.RunFor(0.6);
        // Taken before the press, so this shows that accepting resolves a promise someone already
        // holds. The promise asked for after the relaunch must be resolved from the start.
        var waited = PrivacyPolicePopUp.Instance.GetWaitAcceptPromise();

        Press(PrivacyPolicePopUp.Instance, "Accept");

        Assert.True(waited.IsResolved);
        Assert.Contains("\"_versionTermsOfUse\":1", game.SavedGame);
        Assert.Contains("Terms of use version 1 accepted", game.Logs.Messages());
        game.RunFor(0.5);
        Assert.False(UIController.HasActiveWindow());

        using var again = game.Restart();
        again.RunFor(1);
        Assert.False(again.App.IsFirstStart);
        Assert.Equal(0f, PrivacyPolicePopUp.Instance.GetAlpha());
        Assert.False(UIController.HasActiveWindow());
        Assert.True(PrivacyPolicePopUp.Instance.GetWaitAcceptPromise().IsResolved);
    }

    [Fact]
    public void RaisingThePublishedVersionInTheRemoteSettingsFileAsksAgain()
    {
        var game = GameFixture.Started();
        game.RunFor(0.6);
        Press(PrivacyPolicePopUp.Instance, "Accept");

        // The relaunch is held before initialization so that the file with version 2 is in place
        // when the accepted version 1 is compared with it. Waiting here would let start-up finish
        // with the default version.
        var again = game.Restart(waitInitialized: false);
        again.Engine.MakeCurrent();
        RemoteSettings.DataDirectory = _dataDir;
        File.WriteAllText(Path.Combine(_dataDir, RemoteSettings.FileName), """{ "TermsOfUseVersion": 2 }""");
        again.RunUntilInitialized();
        again.RunFor(0.6);

        Assert.True(PrivacyPolicePopUp.Instance.IsShown);
        Press(PrivacyPolicePopUp.Instance, "Accept");
        Assert.Contains("\"_versionTermsOfUse\":2", again.SavedGame);
        again.Dispose();
    }

    [Fact]
    public void TheLinkButtonsOpenTheirPagesAndLeaveTheWindowOpen()
    {
        using var game = GameFixture.Started();
        game.RunFor(0.6);
        var opened = new List<string>();
        // The handler receives the address in place of a browser, so the list shows what was
        // opened and in which order.
        UrlOpener.Handler = opened.Add;
        var terms = PrivacyPolicePopUp.Instance;

        Press(terms, "Terms Of Use");
        // Set while the window is already open: the address must be looked up at the press, not
        // when the window was built.
        RemoteSettings.SetOverride(PrivacyPolicePopUp.PrivacyPoliceUrlKey, "https://farmline.example/privacy-v2");
        Press(terms, "Privacy Policy");
        game.RunFor(0.5);

        Assert.Equal([PrivacyPolicePopUp.DefaultTermsOfUseUrl, "https://farmline.example/privacy-v2"], opened);
        Assert.True(terms.IsShown);
        Assert.Contains(terms, UIController.ActiveWindows);
    }

    [Fact]
    public void TheBackKeyDoesNotDismissTheTerms()
    {
        using var game = GameFixture.Started();
        game.RunFor(0.6);

        game.Engine.Input.Press(Key.Escape);
        game.Step();
        game.RunFor(0.5);

        Assert.True(PrivacyPolicePopUp.Instance.IsShown);
    }

    [Fact]
    public void CheckShowsNothingOnceTheVersionIsAccepted()
    {
        using var game = GameFixture.Started();
        game.RunFor(0.6);
        var terms = PrivacyPolicePopUp.Instance;
        // Accepts by a direct call, without the button. The later Check must then find nothing to
        // ask and open no window.
        terms.AcceptTerms();
        game.RunFor(0.5);

        terms.Check();

        Assert.False(terms.IsNeedAcceptPrivacy);
        Assert.False(UIController.HasActiveWindow());
        Assert.Equal(1, game.Data.SettingsModel.VersionTermsOfUse);
    }

    [Fact]
    public void AnAcceptanceDuringStartUpIsKeptForTheNextSaveInsteadOfWritingAHalfLoadedGame()
    {
        var game = new GameFixture();
        game.Start();
        // Stops in the narrow stretch where the window and the settings model exist but the game
        // isn't initialized. Outside it the acceptance would have nowhere to go or would be saved
        // at once.
        game.Host.RunUntil(() => Terms() is not null && game.Data.HasSettingsModel && !game.IsInitialized);

        Terms()!.AcceptTerms();
        // Nothing may be written yet, as a save made now would hold a game that is only partly
        // loaded. The version stays in the settings model and is in the save by the time of the
        // restart below.
        Assert.Null(game.SavedGame);
        game.RunUntilInitialized();
        game.RunFor(0.6);
        Assert.False(UIController.HasActiveWindow());

        using var again = game.Restart();
        Assert.Contains("\"_versionTermsOfUse\":1", again.SavedGame);
        again.RunFor(1);
        Assert.False(UIController.HasActiveWindow());
    }

    [Fact]
    public void AReturningPlayerWhoNeverAcceptedTakesTheOfflineGoldFirstAndIsAskedAfter()
    {
        var game = new GameFixture();
        game.Start();
        game.Engine.MakeCurrent();
        ManagerDevTools.ManWhenInPlay();
        game.RunUntilInitialized();
        game.RunFor(120);
        // Closed before the clock moves, so the five minutes count as time away. The restart is
        // told not to close the game a second time.
        game.Host.Close();
        game.Clock.Advance(TimeSpan.FromMinutes(5));

        using var again = game.Restart(close: false);
        again.RunFor(1);
        var welcome = WelcomeBackUIController.Instance;
        Assert.True(welcome.IsShown);
        // Both windows are due at once: the terms are still needed but stay invisible until the
        // welcome window is closed.
        Assert.True(PrivacyPolicePopUp.Instance.IsNeedAcceptPrivacy);
        Assert.Equal(0f, PrivacyPolicePopUp.Instance.GetAlpha());

        welcome.OnClosePress();
        again.RunFor(1);

        Assert.False(welcome.IsOpen);
        Assert.True(PrivacyPolicePopUp.Instance.IsShown);
    }

    /// <summary>
    /// Gives null while the scene doesn't hold the window yet, which lets the start-up tests poll
    /// for it.
    /// </summary>
    private static PrivacyPolicePopUp? Terms() => SceneManager.FindFirstObjectOfType<PrivacyPolicePopUp>();

    private static void Press(UIWindow window, string buttonName)
    {
        // A missing button fails the test with its name, where a null would only give a bare null
        // reference error.
        var button = Find(window.Transform, buttonName)?.GameObject.GetComponent<Button>()
                     ?? throw new Xunit.Sdk.XunitException($"No button '{buttonName}' in {window.Name}");
        button.Press();
    }

    /// <summary>
    /// Searches depth first, starting with the given transform itself, and returns the first match.
    /// If two children share a name, the one earlier in the tree wins.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        if (t.Name == name) return t;
        foreach (var child in t.Children)
        {
            if (Find(child, name) is { } found) return found;
        }

        return null;
    }
}
