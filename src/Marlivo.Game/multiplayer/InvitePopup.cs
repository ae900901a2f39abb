namespace Marlivo.Game.Multiplayer;

/// <summary>The codes of private matches as players read and type them: six characters without look-alikes.</summary>
public static class InviteCode
{
    /// <summary>The server's alphabet: none of O, 0, I, 1, L, S, 5, B, 8, Z, G, 6, U.</summary>
    public const string Alphabet = "ACDEFHJKMNPQRTVWXY23479";
    public const int Length = 6;

    /// <summary>The code typed (case, spaces and dashes aside), or null when it cannot be one.</summary>
    public static string? Normalise(string text)
    {
        var code = new string(text.Where(c => c is not (' ' or '-')).Select(char.ToUpperInvariant).ToArray());
        return code.Length == Length && code.All(c => Alphabet.Contains(c)) ? code : null;
    }
}

/// <summary>
/// A private match with a friend: "Convidar amigo" opens a code for the chosen mode and shows it large while it
/// waits; "Entrar com código" takes the friend's code. Once both are in the room the seats exchange their information
/// as in matchmaking and the match opens in its mode. No bot takes the seat here.
/// </summary>
public class InvitePopup : Popup
{
    public const string OfflineText = "Jogar com um amigo precisa da conexão com o servidor.";
    public const string WrongCodeText = "Código inválido: são 6 letras e números, como K7P2QD.";
    public const string UnknownCodeText = "Código não encontrado ou expirado. Peça um novo ao seu amigo.";
    public const string OwnCodeText = "Esse é o seu próprio código: envie-o ao seu amigo.";
    public const string WaitingText = "Aguardando seu amigo…";
    public const string JoiningText = "Entrando na partida…";
    public const string FoundText = "Amigo encontrado!";
    public const string GoneText = "Seu amigo saiu antes de a partida começar.";
    public const string ExpiredText = "O código expirou. Escolha o modo para criar outro.";

    /// <summary>True: the friend's side, typing a code; false: the side that opens one.</summary>
    public bool Joining;
    public SceneObject? ModeChoice, CodePanel, JoinPanel;
    public Label? CodeText, Message, Status;
    public TextField? CodeField;
    private string? _mode;
    private bool _sent, _redirecting, _asked;

    private MultiplayerManager Manager => MultiplayerManager.Of(Runtime) ?? throw new InvalidOperationException("no multiplayer manager");

    protected override void OnStart()
    {
        base.OnStart();
        Manager.CreateWithInvitationScreen();
        ModeChoice?.SetActive(!Joining);
        JoinPanel?.SetActive(Joining);
        CodePanel?.SetActive(false);
        if (Joining) CodeField?.Focus();
        if (!Manager.CanInvite) Say(OfflineText);
    }

    /// <summary>The opener's side: a code for a room of this mode ("quick" or "tower").</summary>
    public void OpenCode(string mode)
    {
        if (_asked || !Manager.CanInvite) return;
        _asked = true;
        _mode = mode;
        Say("");
        Manager.Invite(mode, code =>
        {
            if (code is null)
            {
                _asked = false;
                Say(OfflineText);
                return;
            }
            ModeChoice?.SetActive(false);
            CodePanel?.SetActive(true);
            if (CodeText is not null) CodeText.Text = code;
            if (Status is not null) Status.Text = WaitingText;
        });
    }

    /// <summary>The friend's side: joins with the code typed.</summary>
    public void Join()
    {
        if (_asked) return;
        if (!Manager.CanInvite)
        {
            Say(OfflineText);
            return;
        }
        if (InviteCode.Normalise(CodeField?.Text ?? "") is not { } code)
        {
            Say(WrongCodeText);
            return;
        }
        _asked = true;
        Say("");
        if (Status is not null) Status.Text = JoiningText;
        Manager.JoinInvite(code, answer =>
        {
            if (answer is "quick" or "tower")
            {
                _mode = answer;
                return;
            }
            _asked = false;
            if (Status is not null) Status.Text = "";
            Say(answer switch
            {
                "self" => OwnCodeText,
                "offline" => OfflineText,
                _ => UnknownCodeText,
            });
        });
    }

    protected override void OnUpdate()
    {
        var manager = Manager;
        if (manager.InviteExpired && !Joining && _asked)
        {
            // Back to the choice: a new code for the friend.
            manager.CreateWithInvitationScreen();
            _asked = false;
            _mode = null;
            CodePanel?.SetActive(false);
            ModeChoice?.SetActive(true);
            if (Status is not null) Status.Text = "";
            Say(ExpiredText);
        }
        // As in matchmaking: this seat's information goes once the room is there (also when the friend's came first).
        if (!_sent && (manager.State == MultiplayerState.SettingUp || (manager.InRoom && manager.State == MultiplayerState.Playing)))
        {
            _sent = true;
            var info = MultiplayerPopup.LocalPlayerInfo(new UserService(Runtime.Data()).GetUserInfo(), manager.MessageLayer?.LocalParticipantId);
            manager.OnSendUserInformation(info, () => { }, true);
            if (Status is not null) Status.Text = FoundText;
        }
        if (_redirecting || _mode is null) return;
        if (manager.State == MultiplayerState.Playing && manager.InRoom && _sent)
        {
            _redirecting = true;
            StartRoutine(LoadLater(_mode == "tower" ? SceneNames.MiniGameTowerDefense : SceneNames.CategoryMultiplayer));
        }
        else if (manager.State == MultiplayerState.Finished && _sent)
        {
            _redirecting = true;
            Say(GoneText);
        }
    }

    /// <summary>Cancel and close: the code closes with the search, and a room not yet played ends.</summary>
    public void Cancel() => Manager.OnRoomLeave(Close);

    public override void OnEscape() => Cancel();

    private void Say(string text)
    {
        if (Message is not null) Message.Text = text;
    }

    private IEnumerator LoadLater(string scene)
    {
        yield return Wait.Seconds(MultiplayerPopup.RedirectDelay);
        Runtime.LoadScene(scene);
    }
}
