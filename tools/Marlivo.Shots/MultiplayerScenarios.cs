/*
 * Fills the list with scripts for the two-player screens, from their home to the end of a match.
 * OpenMultiplayerHome reaches that home and StartMatch goes on from there into a match scene.
 * Later states of a match are not played out: the scripts put trophies straight into
 * MultiplayerManager.Instance and let session time pass until the scene shows them. The private
 * match is the exception, as it needs a server to issue and refuse codes; it borrows OnlineSetup,
 * WaitForServerTheme and RealUntil from the online scripts of this partial class.
 */
using Marlivo.Core.Entities.Enum;
using Marlivo.Core.Multplayer;

namespace Marlivo.Shots;

public static partial class Scenarios
{
    static partial void AddMultiplayer(List<Scenario> list)
    {
        list.Add(new("mp-home", "the two-player home", s =>
        {
            OpenMultiplayerHome(s);
            s.Capture("mp-home");
        }));
        list.Add(new("mp-matchmaking", "matchmaking: searching, then the bot seated", s =>
        {
            OpenMultiplayerHome(s);
            s.Press("Canvas/HomeMultiplayer/QuickMatchButton");
            s.Seconds(1);
            s.Capture("mp-matchmaking");
            // Waits for the manager's state and not for a fixed time, so the second shot does not
            // depend on how long the search takes.
            s.Until(() => MultiplayerManager.Instance!.State == MultiplayerState.Playing, "the bot seated");
            s.Seconds(0.3);
            s.Capture("mp-opponent-found");
        }));
        list.Add(new("mp-category", "between rounds: both trophy rows, the countdown, the opponent's category", s =>
        {
            StartMatch(s, "Canvas/HomeMultiplayer/QuickMatchButton", "CategoryMultiplayer");
            // Read only after StartMatch: the manager is taken as present once a match scene is
            // up.
            var manager = MultiplayerManager.Instance!;
            // The lists stand for rounds already played, two trophies against one, and are set
            // before the wait so that the screen has time to show them.
            manager.PlayerOneTrophies = [TrophyType.Gold, TrophyType.Silver];
            manager.PlayerTwoTrophies = [TrophyType.Bronze];
            s.Seconds(2);
            s.Capture("mp-category");
            // Goes on with the same match, so the question is played with the trophies set above.
            s.Press("Canvas/CategoryMultiplayer/Categories/ciencias");
            s.UntilScene("GameplayMultiplayer");
            s.Seconds(2);
            s.Capture("mp-question");
        }));
        list.Add(new("mp-match-end", "the end of the match: the player's trophies, the trophy of the match and the XP", s =>
        {
            StartMatch(s, "Canvas/HomeMultiplayer/QuickMatchButton", "CategoryMultiplayer");
            var manager = MultiplayerManager.Instance!;
            // Four trophies a side complete the match, and the scene goes to its end without a
            // press. Player one has the better trophy in each round: gold over bronze, gold over
            // silver, silver over bronze, gold over bronze.
            manager.PlayerOneTrophies = [TrophyType.Gold, TrophyType.Gold, TrophyType.Silver, TrophyType.Gold];
            manager.PlayerTwoTrophies = [TrophyType.Bronze, TrophyType.Silver, TrophyType.Bronze, TrophyType.Bronze];
            s.Seconds(3.2);
            s.Capture("mp-match-end");
        }));
        list.Add(new("mp-left", "the end screen of the player who left a match in play: the defeat and the XP change", s =>
        {
            StartMatch(s, "Canvas/HomeMultiplayer/QuickMatchButton", "CategoryMultiplayer");
            var manager = MultiplayerManager.Instance!;
            // Player one is ahead when leaving, so the defeat in the shot comes from leaving and
            // not from the trophies.
            manager.PlayerOneTrophies = [TrophyType.Gold, TrophyType.Silver];
            manager.PlayerTwoTrophies = [TrophyType.Bronze];
            s.Seconds(1);
            s.Press("Canvas/CategoryMultiplayer/Header/CloseButton");
            s.Seconds(3);
            s.Capture("mp-left");
        }));
        list.Add(new("mp-invite", "a private match: the mode to choose, the code shown large, the friend typing a wrong code", s =>
        {
            // Disposed when the script ends, also when a step throws, so the server process does
            // not outlive the scenario.
            using var online = OnlineSetup.Start(s);
            WaitForServerTheme(s);
            // WaitForServerTheme returns with the theme's popup open over Home, so it is closed
            // before a button of Home is pressed.
            s.Press("Canvas/Home/" + Marlivo.Game.Themes.Scenes.ThemeHome.PopupName + "/Container/Window/CloseButton");
            s.Seconds(0.5);
            s.Press("Canvas/Home/Modes/MultiplayerButton");
            s.UntilScene("HomeMultiplayer");
            s.Seconds(0.5);
            s.Press("Canvas/HomeMultiplayer/InviteButton");
            s.Seconds(0.8);
            s.Capture("mp-invite-mode");
            s.Press("Canvas/InvitePopup/ModeChoice/QuickButton");
            // The code comes from the server process, so real time has to pass. While the object
            // or its label is missing the comparison is null > 0, which is false, and the wait
            // goes on.
            RealUntil(s, () => s.Runtime.Find("Canvas/InvitePopup/CodePanel/Box/Code")?.GetComponent<Marlivo.Engine.Widgets.Label>()?.Text.Length > 0, "the code");
            s.Seconds(0.5);
            s.Capture("mp-invite-code");
            // The first invitation is given up so that the popup can be opened again, this time to
            // join.
            s.Press("Canvas/InvitePopup/CancelButton");
            s.Seconds(1);
            s.Press("Canvas/HomeMultiplayer/JoinCodeButton");
            s.Seconds(0.8);
            // The text goes to the session's input and not to a named field, so the join panel has
            // to be open by now. The code is made up, for the server to refuse.
            s.Runtime.Input.Type("K7P2QD");
            s.Seconds(0.2);
            s.Press("Canvas/InvitePopup/JoinPanel/JoinButton");
            RealUntil(s, () => s.Runtime.Find("Canvas/InvitePopup/Message")?.GetComponent<Marlivo.Engine.Widgets.Label>()?.Text.Length > 0, "the refusal");
            s.Seconds(0.5);
            s.Capture("mp-invite-join");
        }));
        list.Add(new("mp-tower", "the tower scene: a round lost by each side, parts falling", s =>
        {
            StartMatch(s, "Canvas/HomeMultiplayer/TowerDefenseButton", "MiniGameTowerDefense");
            var manager = MultiplayerManager.Instance!;
            // Compared round by round, gold beats silver and then bronze loses to silver, so each
            // side loses one round.
            manager.PlayerOneTrophies = [TrophyType.Gold, TrophyType.Bronze];
            manager.PlayerTwoTrophies = [TrophyType.Silver, TrophyType.Silver];
            s.Seconds(0.6);
            s.Capture("mp-tower-falling");
            s.Seconds(4);
            s.Capture("mp-tower");
        }));
    }

    private static void OpenMultiplayerHome(ShotSession s)
    {
        s.BootToHome();
        s.Press("Canvas/Home/Modes/MultiplayerButton");
        s.UntilScene("HomeMultiplayer");
        s.Seconds(0.5);
    }

    /// <summary>
    /// The scene has to be the one the button leads to, or UntilScene waits for a scene that does
    /// not come. A quick match passes through matchmaking first, and that wait covers it.
    /// </summary>
    private static void StartMatch(ShotSession s, string button, string scene)
    {
        OpenMultiplayerHome(s);
        s.Press(button);
        s.UntilScene(scene);
        s.Seconds(0.3);
    }
}
