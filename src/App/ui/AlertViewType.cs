/*
 * Tells an alert's one-button form from its two-button form.
 */
namespace Korvit;

public enum AlertViewType
{
    OneButtonStyle = 0,
    TwoButtonStyle = 1,
}
