namespace Marlivo.Module;

/// <summary>The round counter of a mode: "RODADA 1/2" while the first round is played.</summary>
public sealed class RoundStatusModule : Component
{
    public Label? StatusText;
    public string DefaultText = "RODADA {0}/2";
    public ModuleType ModuleType;
    private RoundService? _roundService;

    protected override void OnCreate()
    {
        _roundService = RoundService.Start(Runtime.Data(), ModuleType);
        OnChangeStatus();
    }

    public void OnChangeStatus()
    {
        if (StatusText is not null) StatusText.Text = string.Format(CultureInfo.InvariantCulture, DefaultText, _roundService!.CurrentRoundCount());
    }
}
