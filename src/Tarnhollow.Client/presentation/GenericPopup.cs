using System.Numerics;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

/// <summary>
/// The game's message box: a text and one of three button groups (0 OK; 1 Yes and No; 2 custom buttons). Popups
/// are pooled: a hidden one is reused, otherwise a new one is made from the "GenericPopup" template above the others.
/// </summary>
public sealed class GenericPopup : Component
{
    public const string TemplateName = "GenericPopup";

    static readonly WorldLocal<Pool<GenericPopup>> pools = new(() => new(static popup => !popup.objectPopup.ActiveSelf, MakePopup));

    /// <summary>The popups of the current world, oldest first.</summary>
    public static Pool<GenericPopup> pool => pools.Current;

    public Canvas canvasPopup = null!;
    public GameObject objectPopup = null!;
    public GameObject objectPanel = null!;
    public Text textMessage = null!;
    public GameObject[] objectGroupButton = [];
    public List<Action?> actionCallbackList = [];

    /// <summary>The labels of the custom buttons of group 2, in button order.</summary>
    public Text[] customButtonLabels = [];

    const float GrowSeconds = 0.25f;

    const string NotImplementedMessage =
        "I'm very sorry, but this function has not been implemented yet! Tell whoever made this script to finish this one day, or who knows? It's possible you could be labelled a \"dirty cheater\" for reading this, but let's not go there.";

    /// <summary>A hidden pooled popup, shown, or a new one above all earlier ones.</summary>
    public static GenericPopup instance
    {
        get
        {
            if (pool.FirstIdle() is not { } popup) return pool.Make()!;
            popup.objectPopup.SetActive(true);
            return popup;
        }
    }

    // Above all earlier ones: its canvas is raised by the number made before it.
    static GenericPopup MakePopup()
    {
        var created = World.Current!.Resources.Instantiate(TemplateName)!.GetComponent<GenericPopup>()!;
        created.canvasPopup.SortingOrder += pool.Count;
        return created;
    }

    public static void ShowPopup(string message) => instance._ShowPopup(message, (Action?)null);

    public static void ShowPopup(string message, Action? callbackOK) => instance._ShowPopup(message, callbackOK);

    public static void ShowPopup(string message, Action? callbackYes, Action? callbackNo) => instance._ShowPopup(message, callbackYes, callbackNo);

    /// <summary>Not available as a shortcut: it says so, with the OK button, instead of showing the message.</summary>
    public static void ShowPopup(string message, List<string> buttonName, List<Action?> buttonCallback) =>
        instance._ShowPopup(NotImplementedMessage, (Action?)null);

    public static bool HasPopupActive()
    {
        foreach (var popup in pool)
            if (!popup.IsDestroyed && popup.objectPopup.ActiveInHierarchy) return true;
        return false;
    }

    public static void ForceCloseAllPopups()
    {
        foreach (var popup in pool)
            if (!popup.IsDestroyed && popup.objectPopup.ActiveInHierarchy) popup.objectPopup.SetActive(false);
    }

    public void _ShowPopup(string message, Action? callbackOK)
    {
        Open(message, group: 0);
        actionCallbackList = [callbackOK];
    }

    public void _ShowPopup(string message, Action? callbackYes, Action? callbackNo)
    {
        Open(message, group: 1);
        actionCallbackList = [callbackYes, callbackNo];
    }

    public void _ShowPopup(string message, List<string> buttonName, List<Action?> buttonCallback)
    {
        objectPopup.SetActive(true);
        textMessage.Value = message;
        SwitchButtonGroup(2);
        for (var i = 0; i < customButtonLabels.Length; i++)
        {
            var named = i < buttonName.Count;
            customButtonLabels[i].GameObject.Parent!.SetActive(named);
            if (named) customButtonLabels[i].Value = buttonName[i];
        }
        actionCallbackList = buttonCallback;
    }

    public void SwitchButtonGroup(int item)
    {
        foreach (var group in objectGroupButton) group.SetActive(false);
        if (item >= 0 && item < objectGroupButton.Length) objectGroupButton[item].SetActive(true);
        shownGroup = item;
    }

    int shownGroup;
    readonly List<Button> keyButtons = [];

    // The popup in front answers the keys: Enter presses the focused button, else the first (OK, Yes); Escape the
    // last (OK, No). Each key it answers is taken, so nothing behind the popup sees it too.
    protected override void Update()
    {
        if (!objectPopup.ActiveInHierarchy || !IsFrontmost()) return;
        var keys = World.Keys;
        var enter = keys.WasPressed(Key.Enter);
        var escape = keys.WasPressed(Key.Escape);
        if (!enter && !escape) return;
        ShownButtons(keyButtons);
        if (keyButtons.Count == 0) return;
        var pressed = escape ? keyButtons[^1] : keyButtons.Find(b => World.Pointer.Selected == b.GameObject) ?? keyButtons[0];
        keys.Consume(enter ? Key.Enter : Key.Escape);
        pressed.OnClick.Invoke();
    }

    void ShownButtons(List<Button> into)
    {
        into.Clear();
        if (shownGroup < 0 || shownGroup >= objectGroupButton.Length) return;
        foreach (var child in objectGroupButton[shownGroup].Children)
            if (child.ActiveSelf && child.GetComponent<Button>() is { Interactable: true } button) into.Add(button);
    }

    bool IsFrontmost()
    {
        foreach (var popup in pool)
            if (popup != this && !popup.IsDestroyed && popup.objectPopup.ActiveInHierarchy && popup.canvasPopup.SortingOrder > canvasPopup.SortingOrder)
                return false;
        return true;
    }

    public void ActivateCallback(int item)
    {
        if (item >= 0 && item < actionCallbackList.Count && actionCallbackList[item] is { } callback) callback();
    }

    void Open(string message, int group)
    {
        objectPanel.LocalScale = Vector3.Zero;
        objectPopup.LocalScale = Vector3.Zero;
        objectPopup.SetActive(true);
        objectPanel.ScaleTo(1f, GrowSeconds);
        objectPopup.ScaleTo(1f, GrowSeconds);
        textMessage.Value = message;
        SwitchButtonGroup(group);
    }
}
