using Gloop.Engine;
using Gloop.Engine.UI;
using Gloop.Shell.Texts;

namespace Gloop.Shell.Screens;

/// <summary>
/// The settings screen's language button: it shows the language in use by its own name and
/// each press moves on to the next language there is a table for, kept in the settings file.
/// Every bound label changes with it at once. Main thread.
/// </summary>
internal sealed class LanguageSwitch : Component
{
    private int _version = -1;

    /// <summary>The button.</summary>
    public Button? Button;

    /// <summary>The button's label, showing the language's name.</summary>
    public Label? Name;

    /// <summary>The press: the next language.</summary>
    public void Next()
    {
        GameTexts texts = GameTexts.For(World);
        texts.Choose(texts.Next(), World.Services.Settings);
        Show(texts);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        GameTexts texts = GameTexts.For(World);
        if (texts.Version != _version)
        {
            Show(texts);
        }
    }

    private void Show(GameTexts texts)
    {
        _version = texts.Version;
        if (Name is not null && Button is not null)
        {
            Name.Text = texts.Current.Name;
            WidgetFactory.ArrangeButton(Button);
        }
    }
}
