namespace Marlivo.App.UI.Popups;

/// <summary>Shows the player's avatar, lets the player pick another from all of them, and can reset the game's settings.</summary>
public sealed class ProfilePopup : Popup
{
    public List<AvatarPicture> AvatarSprites = new();
    public Picture? AvatarImage;
    public GameEvent<string>? OnPictuerUpdate;
    public string selectedAvatar = Avatars.Default;
    public int selectedAvatarIndex;

    /// <summary>The player's name, editable; saved by <see cref="OnNameSaveButtonPressed"/> or Enter.</summary>
    public TextField? NameField;
    /// <summary>Says why a name was refused, or that it was saved.</summary>
    public Label? NameMessage;
    public const string NameSavedText = "Nome salvo!";

    protected override void OnStart()
    {
        base.OnStart();
        selectedAvatar = ApplicationCookieService.Get(Runtime.Settings, ApplicationCookieType.PlayerAvatarPicture, Avatars.Default);
        SetAvatar();
        if (NameField is not null)
        {
            NameField.MaxLength = Marlivo.Module.PlayerName.MaxLength + 8;
            NameField.SetText(Marlivo.Module.PlayerName.Of(new UserService(Runtime.Data()).GetUserInfo()));
            NameField.OnSubmit = _ => OnNameSaveButtonPressed();
        }
    }

    /// <summary>Keeps a name that follows the rule in the player record and for the games service; refuses others with the rule.</summary>
    public void OnNameSaveButtonPressed()
    {
        if (NameField is null) return;
        if (!Marlivo.Module.PlayerName.TryNormalize(NameField.Text, out var name, out var error))
        {
            ShowNameMessage(error, Palette.Wrong);
            return;
        }
        var users = new UserService(Runtime.Data());
        if (users.GetUserInfo() is not { } user)
        {
            Log.Warning("No signed-in player to keep the name");
            return;
        }
        user.Name = name;
        // The player record and the games service's name are one save.
        Runtime.Settings.Batch(() =>
        {
            users.Update(user, _ => { });
            Runtime.Settings.SetString(Marlivo.Game.Online.GamesService.LocalGamesService.ProfileNameKey, name);
        });
        NameField.SetText(name);
        NameField.Blur();
        ShowNameMessage(NameSavedText, Palette.Right);
        GameEvents.Of(Runtime).OnPlayerNameUpdate.Raise();
    }

    private void ShowNameMessage(string text, Marlivo.Engine.Drawing.Color32 colour)
    {
        if (NameMessage is null) return;
        NameMessage.Text = text;
        NameMessage.Color = colour;
    }

    /// <summary>The grid of every avatar, over the popup; hidden until "Trocar avatar" is pressed.</summary>
    public SceneObject? AvatarPicker;
    /// <summary>The ring around each avatar of the grid, in <see cref="AvatarSprites"/> order: the current one shows.</summary>
    public List<SceneObject> PickerMarks = new();

    public bool PickerOpen => AvatarPicker is { ActiveSelf: true };

    public void OnAvatarButtonPressed()
    {
        if (AvatarPicker is null || AvatarSprites.Count == 0) return;
        for (var i = 0; i < PickerMarks.Count; i++)
            PickerMarks[i].SetActive(i < AvatarSprites.Count && AvatarSprites[i].Name == selectedAvatar);
        AvatarPicker.SetActive(true);
    }

    /// <summary>The player's pick in the grid: shown, kept and told to the screens.</summary>
    public void OnAvatarPicked(int index)
    {
        AvatarPicker?.SetActive(false);
        if (index < 0 || index >= AvatarSprites.Count) return;
        selectedAvatarIndex = index;
        selectedAvatar = AvatarSprites[index].Name;
        SetAvatar();
        OnPictuerUpdate?.Raise(selectedAvatar);
    }

    public void OnAvatarPickerClosed() => AvatarPicker?.SetActive(false);

    public void OnCloseButtonPressed() => Close();

    /// <summary>The question asked before the settings are restored; hidden until the reset button is pressed.</summary>
    public SceneObject? ResetConfirmation;

    public const string ResetQuestion = "Restaurar as configurações? Suas moedas e seu XP serão mantidos.";

    /// <summary>Asks first: the reset cannot be undone.</summary>
    public void OnResetProgressButtonPressed()
    {
        if (ResetConfirmation is null) return;
        ResetConfirmation.SetActive(true);
    }

    public void OnResetConfirmed()
    {
        ResetConfirmation?.SetActive(false);
        ApplicationCookieService.ResetProgress(Runtime.Settings);
    }

    public void OnResetCancelled() => ResetConfirmation?.SetActive(false);

    public void SetAvatar()
    {
        if (AvatarImage is not null) AvatarImage.Sprite = Avatars.Find(AvatarSprites, selectedAvatar);
        ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.PlayerAvatarPicture, selectedAvatar);
    }
}
