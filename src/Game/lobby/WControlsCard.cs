/// <summary>The controls card: lists what each input does; its button (or Escape) closes it.</summary>
public class WControlsCard : WCard
{
    protected override void OnEnable() => WButtonEx.BtnOnClick += OnButtonClick;

    protected override void OnDisable() => WButtonEx.BtnOnClick -= OnButtonClick;

    private void OnButtonClick(string name)
    {
        if (name == Cards.BtnControlsClose)
            Close();
    }
}
