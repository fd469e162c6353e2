/*
 * Lets callers set up, show and hide a view without knowing its class.
 */
namespace Pavo.Views;

public interface IView
{
    void Init();
    void Show();
    void Hide();
}
