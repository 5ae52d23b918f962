/*
 * Lets callers switch a panel without knowing its class.
 */
namespace Tools;

public interface IPanel
{
    void Show();
    void Hide();
}
