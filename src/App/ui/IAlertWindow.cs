namespace Korvit;

/// <summary>A window that can show a titled message with one or two answers.</summary>
public interface IAlertWindow
{
    void OpenAlertWindow(string title, string message, Action onOk);

    void OpenAlertWindow(string title, string message, Action onYes, Action onNo);
}
