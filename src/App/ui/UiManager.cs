/*
 * Keeps a stack of open windows over a registry indexed by id. Opening pushes a window, or unwinds
 * to it when it is already on the stack; popping hides the top and brings back the one beneath.
 * Modal windows leave the window below showing, so neither path hides or reshows it. Enabling the
 * manager, or giving it a new registry while enabled, hides the registered windows and empties the
 * stack. A window id can be carried across a scene load in a static property, which the next
 * manager uses on its first frame.
 */
using Platform.Logging;
using Platform.Scenes;

namespace Korvit;

/// <summary>
/// The window manager of a scene: a registry of its windows by id, the stack of open windows and
/// the one loading overlay. Screens open windows by id and pop the top one; the manager hides and
/// shows, runs the transitions and tells listeners. The most recently enabled manager is
/// <see cref="Current"/>. An id outside the registry, or naming an empty slot, is logged as an
/// error and changes nothing (the call returns null).
/// </summary>
public class UiManager : Component
{
    private const int InitialCapacity = 8;

    private BaseWindow?[] _windows = [];
    private Stack<BaseWindow> _windowStack = new(InitialCapacity);
    /// <summary>
    /// Window names from the top down, rebuilt after each push or pop; used only for logs and
    /// WindowStackInfo.
    /// </summary>
    private List<string> _debugWindowStack = new(InitialCapacity);
    private int _loadingCount;
    /// <summary>
    /// Id of the window popped last, reopened when the final window on the stack is popped; 0 means
    /// none.
    /// </summary>
    private int _lastPoppedWindow;
    private bool _clearing;

    public static UiManager? Current { get; private set; }

    /// <summary>The window the next scene's manager opens on its first frame (0 = none).</summary>
    public static int ReservedWindowId { get; set; }

    public event Action<int, string>? OnUIViewShown;

    public event Action<string, UiEvent>? OnViewChanged;

    public bool LoggerEnabled { get; set; } = true;

    /// <summary>The registry: the window at index i has id i; a slot may be empty.</summary>
    public IReadOnlyList<BaseWindow?> Windows
    {
        get => _windows;
        internal set
        {
            _windows = [.. value];
            // An enabled manager was set up with the old registry, so setup runs again for the new
            // windows.
            if (IsActiveAndEnabled)
                InitializeUiSystem();
        }
    }

    public LoadingWindow? LoadingWindow { get; internal set; }

    public int StackCount => _windowStack.Count;

    /// <summary>Diagnostic count of loading requests; it never decides visibility.</summary>
    public int LoadingCount => _loadingCount;

    public BaseWindow? TopWindow => _windowStack.Count > 0 ? _windowStack.Peek() : null;

    public BaseWindow? OpenWindow(int windowId, object? param = null)
    {
        if (windowId < 0 || windowId >= _windows.Length || _windows[windowId] is null)
        {
            Log.Error("OpenWindow: no window with id {0} (registry of {1}) ", windowId, _windows.Length);
            return null;
        }
        return OpenWindow(_windows[windowId]!, param);
    }

    /// <summary>
    /// A window is never stacked twice: if its id is already there, the windows above it are popped
    /// instead. When it is already on top, only OnViewChanged is raised.
    /// </summary>
    public BaseWindow OpenWindow(BaseWindow newWindow, object? param)
    {
        var above = IndexFromTop(newWindow.WindowId);
        if (above >= 0)
        {
            if (above == 1)
                PopWindow();
            else if (above >= 2)
            {
                // With 5, 4, 3 from the top down, opening 3 gives above = 2, so 5 and 4 are popped
                // and 3 remains.
                for (var i = 0; i < above; i++)
                    PopWindow();
                var top = _windowStack.Peek();
                // The pops may have shown this window with null, so it is shown again to receive
                // the caller's param.
                top.ShowWindow(param);
                OnUIViewShown?.Invoke(top.WindowId, top.WindowName);
            }
            OnViewChanged?.Invoke(newWindow.WindowName, UiEvent.ViewPushed);
            return _windowStack.Peek();
        }

        if (LoggerEnabled)
            Log.Info("- OpenWindow Stack( {0} ) ↓ < {1} > ", string.Join(", ", _debugWindowStack), newWindow.WindowName);
        // Raised before the stack changes, so a listener that reads TopWindow here still sees the
        // previous window.
        OnViewChanged?.Invoke(newWindow.WindowName, UiEvent.ViewPushed);
        if (!newWindow.IsModalView && _windowStack.Count > 0)
        {
            var below = _windowStack.Peek();
            // A window with PopStackOnBackground leaves the stack when covered, so a later pop
            // will not return to it. HideWindow gets true when the window leaves the stack, as in
            // PopWindow.
            var popInStack = below.PopStackOnBackground;
            if (popInStack)
                _windowStack.Pop();
            below.HideWindow(popInStack);
        }
        _windowStack.Push(newWindow);
        RebuildNames();
        newWindow.ShowWindow(param);
        OnUIViewShown?.Invoke(newWindow.WindowId, newWindow.WindowName);
        return newWindow;
    }

    /// <summary>Opens a registry window and returns it as an alert, or null when it is not one.</summary>
    public IAlertWindow? OpenAlertWindow(int windowId) => OpenWindow(windowId) as IAlertWindow;

    public void PopWindow()
    {
        var count = _windowStack.Count;
        if (count <= 1 && LoggerEnabled)
            Log.Warning("PopWindow: No Windows To Pop\n");
        if (count == 0)
            return;
        // Read before _lastPoppedWindow is overwritten below. If window 5 was popped earlier and 3
        // is the only one left, popping 3 opens 5.
        var reopen = count == 1 ? _lastPoppedWindow : 0;
        var popped = _windowStack.Pop();
        RebuildNames();
        if (LoggerEnabled)
            Log.Info("- PopWindow Stack( {0} ) ↑ < {1} > ", string.Join(", ", _debugWindowStack), popped.WindowName);
        OnViewChanged?.Invoke(popped.WindowName, UiEvent.ViewPopped);
        _lastPoppedWindow = popped.WindowId;
        popped.HideWindow(true);
        // A modal window never hid the one beneath, so that one needs no second ShowWindow.
        if (_windowStack.Count > 0 && !popped.IsModalView)
        {
            var top = _windowStack.Peek();
            top.ShowWindow(null);
            OnUIViewShown?.Invoke(top.WindowId, top.WindowName);
        }
        if (reopen > 0 && !_clearing)
            OpenWindow(reopen, null);
    }

    /// <summary>
    /// The _clearing flag stops the last pop from reopening an earlier window, which would keep the
    /// stack from ever becoming empty.
    /// </summary>
    public void ClearAllWindows()
    {
        _clearing = true;
        try
        {
            while (_windowStack.Count > 0)
                PopWindow();
        }
        finally
        {
            _clearing = false;
        }
    }

    /// <summary>
    /// Pops only while more than minimumLeft windows are open: with 1, the last window stays. The
    /// count check comes first so that Peek is not reached on an empty stack.
    /// </summary>
    public void OnBackButtonPress(int minimumLeft)
    {
        if (_windowStack.Count > minimumLeft && _windowStack.Peek().CloseOnBackButton)
            PopWindow();
    }

    public void SendUiMessage(string msg)
    {
        if (_windowStack.Count > 0)
            _windowStack.Peek().OnUiMessage(msg);
    }

    public virtual string WindowStackInfo() => string.Join(", ", _debugWindowStack);

    /// <summary>
    /// The id only goes to the log. The count moves only while LoggerEnabled is on.
    /// </summary>
    public LoadingWindow? ShowLoading(int id)
    {
        if (LoggerEnabled)
        {
            _loadingCount++;
            Log.Info("OOOO!----ShowLoading {0} id({1}) \n", _loadingCount, id);
        }
        if (LoadingWindow is null)
        {
            Log.Error("ShowLoading: this scene has no loading window ");
            return null;
        }
        LoadingWindow.SetNormalMode();
        return LoadingWindow;
    }

    /// <summary>
    /// One call hides the overlay, however many times ShowLoading was called before.
    /// </summary>
    public void HideLoading(int id)
    {
        if (LoggerEnabled)
        {
            _loadingCount--;
            Log.Info("XXXX!----HideLoading {0} id({1}) \n", _loadingCount, id);
        }
        LoadingWindow?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The id is stored before the load starts, so it is in place when the next scene's manager has
    /// its first frame.
    /// </summary>
    public void LoadScene(int sceneBuildIndex, int windowId)
    {
        ReservedWindowId = windowId;
        Engine.Scenes.Load(sceneBuildIndex);
    }

    /// <summary>Has the signature of the scene-loaded notification; nothing attaches it.</summary>
    public void OnSceneLoad(Scene scene)
    {
        Log.Info("UiManager.OnSceneLoad ({0}) \n", scene.Name);
        _windowStack = new Stack<BaseWindow>(InitialCapacity);
        _debugWindowStack = new List<string>(InitialCapacity);
    }

    protected override void OnEnable() => InitializeUiSystem();

    protected override void OnFirstFrame()
    {
        if (ReservedWindowId > 0)
        {
            var id = ReservedWindowId;
            // Cleared before opening, so a later manager does not open the same window again.
            ReservedWindowId = 0;
            OpenWindow(id, null);
        }
    }

    /// <summary>
    /// Empties the stack without raising OnViewChanged, so listeners are not told about windows
    /// that were open.
    /// </summary>
    private void InitializeUiSystem()
    {
        if (LoggerEnabled)
            Log.Info("Korvit.UiManager.InitializeUiSystem scene({0}) ", Engine.Scenes.ActiveScene.Name);
        Current = this;
        for (var i = 0; i < _windows.Length; i++)
        {
            if (_windows[i] is { } window)
            {
                window.FirstTimeInit(i);
                window.SceneObject.SetActive(false);
            }
        }
        _windowStack.Clear();
        _debugWindowStack.Clear();
    }

    /// <summary>
    /// A Stack enumerates from the top, so 0 is the top window and the result equals the number of
    /// windows above the match; -1 means not open.
    /// </summary>
    private int IndexFromTop(int windowId)
    {
        var above = 0;
        foreach (var window in _windowStack)
        {
            if (window.WindowId == windowId)
                return above;
            above++;
        }
        return -1;
    }

    private void RebuildNames()
    {
        _debugWindowStack.Clear();
        foreach (var window in _windowStack)
            _debugWindowStack.Add(window.WindowName);
    }
}
