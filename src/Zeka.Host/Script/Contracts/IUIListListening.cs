namespace Zeka.Host.Script.Contracts;

/// <summary>
/// The script listener of a virtualized list. Items are the list's item records, passed to the
/// script unchanged; the host never calls <see cref="onItemRefresh"/>.
/// </summary>
public interface IUIListListening
{
    void onItemShow(object item);

    void onItemHide(object item);

    void onItemRefresh(object item);
}
