using System.Numerics;
using Marlivo.App.UI.Popups;
using Marlivo.Core.Events;
using Marlivo.Engine;
using Marlivo.Engine.Drawing;
using Marlivo.Engine.Widgets;

namespace Marlivo.App.UI;

/// <summary>The profile popup's template: the avatar, its change button, the settings reset and close.</summary>
public static class ProfilePopupTemplate
{
    public const string Name = "Popups/ProfilePopup";

    public static void Register(ResourceStore resources) => resources.RegisterTemplate(Name, Build);

    public static SceneObject Build()
    {
        var resources = Runtime.Current!.Resources;
        var root = Ui.PopupWindow("ProfilePopup", new Vector2(880, 1180), "Seu perfil");
        root.AddComponent<PopupAnimator>();
        var frame = Ui.Icon(root, "AvatarFrame", "ui/circle", Palette.Accent).At(Anchor.Top, new Vector2(0, 170), new Vector2(380, 380));
        var image = Ui.Icon(frame.Object, "Avatar", "avatars/avatar_01").Fill(12, 12, 12, 12);
        var popup = root.AddComponent<ProfilePopup>(p =>
        {
            p.AvatarSprites = Avatars.Load(resources);
            p.AvatarImage = image;
            p.OnPictuerUpdate = GameEvent.Get(FrameEvents.PictureUpdate);
        });
        var change = Ui.Button(root, "AvatarButton", "Trocar avatar", Palette.Primary, FontSizes.Body, "icons/shuffle")
            .At(Anchor.Top, new Vector2(0, 600), new Vector2(620, 150));
        var reset = Ui.Button(root, "ResetButton", "Restaurar configurações", Palette.Wrong, FontSizes.Small + 4)
            .At(Anchor.Top, new Vector2(0, 790), new Vector2(620, 130));
        var close = Ui.Button(root, "CloseButton", "Fechar", Palette.Accent).At(Anchor.Bottom, new Vector2(0, -64), new Vector2(560, 150));

        // The question covers the whole window, so nothing else can be pressed while it is open.
        var confirm = Ui.Node(root, "ResetConfirmation").Fill();
        confirm.AddComponent<InputGroup>(g => g.BlocksPointer = true);
        Ui.Panel(confirm, "Card", Palette.Navy.WithAlpha((byte)235)).Fill();
        var question = Ui.Label(confirm, "Message", ProfilePopup.ResetQuestion, FontSizes.Body, Palette.TextLight, FontWeight.Bold)
            .At(Anchor.Top, new Vector2(0, 330), new Vector2(760, 300));
        question.Wrap = true;
        var yes = Ui.Button(confirm, "YesButton", "Restaurar", Palette.Wrong).At(Anchor.Top, new Vector2(-200, 700), new Vector2(360, 150));
        var no = Ui.Button(confirm, "NoButton", "Cancelar", Palette.Accent).At(Anchor.Top, new Vector2(200, 700), new Vector2(360, 150));
        confirm.SetActive(false);
        popup.ResetConfirmation = confirm;
        yes.OnClick.AddListener(popup.OnResetConfirmed);
        no.OnClick.AddListener(popup.OnResetCancelled);

        change.OnClick.AddListener(popup.OnAvatarButtonPressed);
        reset.OnClick.AddListener(popup.OnResetProgressButtonPressed);
        close.OnClick.AddListener(popup.OnCloseButtonPressed);
        return root;
    }
}
