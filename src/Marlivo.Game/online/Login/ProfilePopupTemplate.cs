/*
 * Builds the profile popup's object tree and wires its buttons to ProfilePopup, which holds the
 * behaviour. Register stores a factory under the template name, and Build creates the window, the
 * name field, the reset question and, through BuildAvatarPicker, the avatar grid. The popup
 * component is made early and receives its remaining parts as they are built. The question and the
 * grid are layers inside the same window, built hidden and switched on and off by the popup's
 * handlers.
 */
namespace Marlivo.App.UI;

/// <summary>The profile popup's template: the avatar, its change button and the grid to pick from, the settings reset and close.</summary>
public static class ProfilePopupTemplate
{
    public const string Name = "Popups/ProfilePopup";

    /// <summary>
    /// Build runs when the factory is called, not at registration; the lambda keeps the runtime for
    /// it.
    /// </summary>
    public static void Register(Runtime runtime) => runtime.Resources.RegisterTemplate(Name, () => Build(runtime));

    public static SceneObject Build(Runtime runtime)
    {
        var resources = runtime.Resources;
        var root = Ui.PopupWindow("ProfilePopup", new Vector2(880, 1320), "Seu perfil");
        root.AddComponent<PopupAnimator>();
        var column = Lineup.Column(160, spacing: 30);
        var frame = column.Add(Ui.Icon(root, "AvatarFrame", "ui/circle", Palette.Accent), new Vector2(300, 300));
        // The picture opens the avatar grid too, so it takes the pointer.
        frame.RaycastTarget = true;
        var image = Ui.Icon(frame.Object, "Avatar", "avatars/avatar_01").Fill(12, 12, 12, 12);
        // AvatarSprites must be filled before BuildAvatarPicker runs, since the grid takes its
        // size and cells from that list.
        var popup = root.AddComponent<ProfilePopup>(p =>
        {
            p.AvatarSprites = Avatars.Load(resources);
            p.AvatarImage = image;
            p.OnPictuerUpdate = GameEvents.Of(runtime).PictureUpdate;
        });
        var change = column.Add(Ui.Button(root, "AvatarButton", "Trocar avatar", Palette.Primary, FontSizes.Body), new Vector2(620, 130));
        // The picture gets its own button, wired below to the same handler as the change button.
        var frameButton = Ui.Pressable(frame.Object, frame);

        column.Add(Ui.Label(root, "NameTitle", "Seu nome", FontSizes.Small, Palette.TextMuted, FontWeight.Bold, TextAlign.Left), new Vector2(700, 50));
        // The name's field and its save button side by side.
        var field = column.Add(Ui.Panel(root, "NameField", Palette.Surface.WithAlpha((byte)40)), new Vector2(500, 110), gap: 6, across: -100);
        field.RaycastTarget = true;
        var fieldText = Ui.Label(field.Object, "Text", "", FontSizes.Body, Palette.TextDark, FontWeight.Bold, TextAlign.Left).Fill(28, 0, 20, 0);
        field.Object.AddComponent<Button>(b => b.TargetGraphic = field);
        var nameField = field.Object.AddComponent<TextField>(f => f.Display = fieldText);
        // Field and button together fill the title's 700 width: the field, 500 wide around -100,
        // spans -350 to 150, and the button, 190 wide around 255, spans 160 to 350, leaving 10
        // between them. Changing one width means moving both.
        var save = column.Beside(Ui.Button(root, "NameSaveButton", "Salvar", Palette.Right, FontSizes.Body), new Vector2(190, 110), across: 255);
        var nameMessage = column.Add(Ui.Label(root, "NameMessage", "", FontSizes.Small, Palette.TextMuted), new Vector2(760, 90), gap: 14);
        nameMessage.Wrap = true;
        // ProfilePopup.OnStart fills this field with the player's name and makes Enter save it, so
        // it has to be set before the popup starts.
        popup.NameField = nameField;
        popup.NameMessage = nameMessage;

        var reset = column.Add(Ui.Button(root, "ResetButton", "Restaurar configurações", Palette.Wrong, FontSizes.Small + 4), new Vector2(620, 120), gap: 20);
        var close = Ui.Button(root, "CloseButton", "Fechar", Palette.Accent).At(Anchor.Bottom, new Vector2(0, -64), new Vector2(560, 150));
        popup.MainButton = close;

        // The question covers the whole window, so nothing else can be pressed while it is open.
        var confirm = Ui.Node(root, "ResetConfirmation").Fill();
        confirm.AddComponent<InputGroup>(g => g.BlocksPointer = true);
        Ui.Panel(confirm, "Dim", Palette.Navy.WithAlpha((byte)215)).Fill();
        var card = Ui.Panel(confirm, "Card", Palette.Panel, shadow: true).At(Anchor.Center, new Vector2(0, 0), new Vector2(780, 640)).Object;
        var lines = Lineup.Column(50);
        lines.Add(Ui.Label(card, "Title", "Restaurar configurações", FontSizes.Heading, Palette.TextDark, FontWeight.Black), new Vector2(700, 80));
        var question = lines.Add(Ui.Label(card, "Message", ProfilePopup.ResetQuestion, FontSizes.Body, Palette.TextDark), new Vector2(680, 220), gap: 40);
        question.Wrap = true;
        var yes = Ui.Button(card, "YesButton", "Restaurar", Palette.Wrong).At(Anchor.Bottom, new Vector2(-180, -56), new Vector2(330, 150));
        var no = Ui.Button(card, "NoButton", "Cancelar", Palette.Accent).At(Anchor.Bottom, new Vector2(180, -56), new Vector2(330, 150));
        // Starts hidden: the reset button only shows this layer, and the settings are restored
        // from the "yes" button alone. Both answers hide it again.
        confirm.SetActive(false);
        popup.ResetConfirmation = confirm;
        yes.OnClick.AddListener(popup.OnResetConfirmed);
        no.OnClick.AddListener(popup.OnResetCancelled);

        BuildAvatarPicker(root, popup);
        change.OnClick.AddListener(popup.OnAvatarButtonPressed);
        frameButton.OnClick.AddListener(popup.OnAvatarButtonPressed);
        save.OnClick.AddListener(popup.OnNameSaveButtonPressed);
        reset.OnClick.AddListener(popup.OnResetProgressButtonPressed);
        close.OnClick.AddListener(popup.OnCloseButtonPressed);
        return root;
    }

    private const int PickerColumns = 4;
    private const float PickerCell = 170, PickerGap = 22;

    /// <summary>Every avatar in a grid over the popup ("AvatarPicker/Card/Grid/avatar_02"); a press picks it.</summary>
    private static void BuildAvatarPicker(SceneObject root, ProfilePopup popup)
    {
        var picker = Ui.Node(root, "AvatarPicker").Fill();
        picker.AddComponent<InputGroup>(g => g.BlocksPointer = true);
        Ui.Panel(picker, "Dim", Palette.Navy.WithAlpha((byte)215)).Fill();
        // Division rounded up, so a partly filled last row still counts: 12 avatars give 15 / 4 =
        // 3 rows, 13 would give 4.
        var rows = (popup.AvatarSprites.Count + PickerColumns - 1) / PickerColumns;
        // Gaps lie only between cells, one fewer than the cells. With 4 columns and 3 rows this is
        // 4 * 170 + 3 * 22 = 746 by 3 * 170 + 2 * 22 = 554.
        var gridSize = new Vector2(PickerColumns * PickerCell + (PickerColumns - 1) * PickerGap, rows * PickerCell + (rows - 1) * PickerGap);
        // The extra 380 of height holds what surrounds the grid: 40 above the title, 80 for it, 30
        // below it, then 40 and 130 for the cancel button, leaving 60 at the bottom. A change to
        // those lines needs this number changed too.
        var card = Ui.Panel(picker, "Card", Palette.Panel, shadow: true).At(Anchor.Center, Vector2.Zero, new Vector2(gridSize.X + 60, gridSize.Y + 380)).Object;
        var lines = Lineup.Column(40, spacing: 30);
        lines.Add(Ui.Label(card, "Title", "Escolha seu avatar", FontSizes.Heading, Palette.TextDark, FontWeight.Black), new Vector2(gridSize.X, 80));
        var grid = lines.Add(Ui.Node(card, "Grid"), gridSize);
        var cancel = lines.Add(Ui.Button(card, "CancelButton", "Cancelar", Palette.Accent), new Vector2(420, 130), gap: 40);
        for (var i = 0; i < popup.AvatarSprites.Count; i++)
        {
            // Fills row by row: index 5 gives row 1, column 1, placed at 192, 192.
            var (row, col) = (i / PickerColumns, i % PickerColumns);
            // The cell is named after the avatar, so the first one is "Default" and not
            // "avatar_01".
            var cell = Ui.Node(grid, popup.AvatarSprites[i].Name)
                .At(Anchor.TopLeft, new Vector2(col * (PickerCell + PickerGap), row * (PickerCell + PickerGap)), new Vector2(PickerCell, PickerCell));
            // Fills the whole cell while the face above it is inset by 10, so only a ring of that
            // width shows around the avatar.
            var mark = Ui.Icon(cell, "Mark", "ui/circle", Palette.Accent).Fill();
            var face = Ui.Icon(cell, "Avatar", "avatars/avatar_01").Fill(10, 10, 10, 10);
            face.Sprite = popup.AvatarSprites[i].Sprite;
            // Icons let the pointer through; this face is what the player taps to pick.
            face.RaycastTarget = true;
            // A copy for each cell: the handlers would otherwise share the loop variable and all
            // pass its final value, the list's count, which OnAvatarPicked rejects as out of
            // range.
            var index = i;
            Ui.Pressable(cell, face).OnClick.AddListener(() => popup.OnAvatarPicked(index));
            // Added in AvatarSprites order, because OnAvatarButtonPressed matches marks to avatars
            // by index when it shows the current one.
            popup.PickerMarks.Add(mark.Object);
        }
        cancel.OnClick.AddListener(popup.OnAvatarPickerClosed);
        // Hidden until OnAvatarButtonPressed has refreshed the marks and shows it; a pick or the
        // cancel button hides it again.
        picker.SetActive(false);
        popup.AvatarPicker = picker;
    }
}
