using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The settings' keys dialog: a row per move of the run with the key it is on. Pressing a row's button
/// (pointer, Enter or a pad's A) waits for the next key on the keyboard and puts the move there; Escape stops the
/// wait. Reset puts every move back on its own key; each change is saved at once.</summary>
public sealed class ControlsDialog : Component
{
    public Button[] keyButtons = [];
    public UIText[] keyTexts = [];
    public Button? btnReset, btnDone;
    public FocusScope? scope;

    /// <summary>The move waiting for its new key, or null.</summary>
    public PlayAction? Waiting { get; private set; }

    public bool IsOpen => gameObject.activeSelf;

    public static ControlsDialog Build(Transform parent)
    {
        var tip = UiKit.Shade(parent, "goControls", 0.55f);
        var dialog = tip.AddComponent<ControlsDialog>();
        var card = UiKit.Card(tip.transform, "Card", Anchor.Center, new Vector2(600, 500));
        var c = card.transform;
        UiKit.Text(c, "Controls", Anchor.Top, new Vector2(0, -26), new Vector2(540, 60), 42).bold = true;
        int n = KeyBindings.Actions.Length;
        dialog.keyButtons = new Button[n];
        dialog.keyTexts = new UIText[n];
        for (int i = 0; i < n; i++)
        {
            float y = -110 - i * 74;
            UiKit.Text(c, KeyBindings.Labels[i], Anchor.Top, new Vector2(-120, y), new Vector2(260, 56), 28, TextAnchor.MiddleLeft);
            var action = KeyBindings.Actions[i];
            var b = UiKit.Button(c, "key" + i, KeyBindings.Name(KeyBindings.Default(action)), Anchor.Top, new Vector2(150, y), new Vector2(200, 60), ButtonStyle.Secondary, 28);
            b.onClick.AddListener(() => dialog.Listen(action));
            dialog.keyButtons[i] = b;
            var label = UiKit.Label(b)!;
            // Key names and the waiting text are written by the dialog in the current language.
            LanguageSwitch.KeepAsTyped(label);
            dialog.keyTexts[i] = label;
        }
        dialog.btnReset = UiKit.Button(c, "btnReset", "Reset", Anchor.Bottom, new Vector2(-130, 30), new Vector2(220, 68), ButtonStyle.Quiet, 28);
        dialog.btnDone = UiKit.Button(c, "btnDone", "Done", Anchor.Bottom, new Vector2(130, 30), new Vector2(220, 68), ButtonStyle.Primary, 30);
        dialog.btnReset.onClick.AddListener(dialog.ResetKeys);
        dialog.btnDone.onClick.AddListener(dialog.Close);
        dialog.scope = UiKit.Scope(tip, dialog.btnDone, dialog.btnDone);
        tip.SetActive(false);
        return dialog;
    }

    public void Open()
    {
        Waiting = null;
        gameObject.SetActive(true);
        if (scope != null) scope.screenKeys = false;
        Refresh();
    }

    public void Close()
    {
        Waiting = null;
        gameObject.SetActive(false);
    }

    /// <summary>Waits for the next key for <paramref name="action"/>; the menus' keys stay out of the way meanwhile.</summary>
    public void Listen(PlayAction action)
    {
        Waiting = action;
        if (scope != null) scope.screenKeys = true;
        Refresh();
    }

    void ResetKeys()
    {
        KeyBindings.ResetAll();
        Log.Info("keys: every move back on its own key");
        UIController.save();
        Refresh();
    }

    protected override void Update()
    {
        if (Waiting is not { } action) return;
        var input = World.Current.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            StopListening();
            return;
        }
        var key = input.FirstKeyboardPress();
        if (key == Key.None) return;
        if (!KeyBindings.Set(action, key))
        {
            // Enter, Space, Tab and the like belong to the menus; the wait goes on.
            EffLayer.instance.msgbox("That key belongs to the menus");
            return;
        }
        Log.Info($"keys: {KeyBindings.Labels[(int)action]} is now {KeyBindings.Name(key)}");
        UIController.save();
        StopListening();
    }

    void StopListening()
    {
        Waiting = null;
        // The navigator has had this frame's keys already (it runs before the hooks), so the key that ended the
        // wait is not also a press of a menu button.
        if (scope != null) scope.screenKeys = false;
        Refresh();
    }

    public void Refresh()
    {
        for (int i = 0; i < keyTexts.Length; i++)
            keyTexts[i].text = Waiting == KeyBindings.Actions[i] ? LanguageSwitch.Tr("Press a key") : KeyBindings.Name(KeyBindings.Get(KeyBindings.Actions[i]));
    }
}
