namespace Phalanx.Host.Ui;

/// <summary>What a missing package component turns into: a visible box that names it.</summary>
public sealed class UiPlaceholder : UiComponent
{
    public UiPlaceholder(string missingName)
    {
        MissingName = missingName;
        Name = missingName;
        SetSize(200, 80);
        AddChild(new UiGraph { Name = "bg", FillColor = new UiColor(255, 0, 255, 160), Touchable = false }).SetSize(200, 80);
        var t = AddChild(new UiText { Name = "title", Text = missingName, FontSize = 20, Align = TextAlign.Center });
        t.SetSize(200, 80);
    }

    public string MissingName { get; }
}
