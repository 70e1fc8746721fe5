namespace Vimbledrop.Library;

/// <summary>A list wrapped in a record so it can be saved on its own: <c>{"values":[…]}</c>.</summary>
public class SList<T>
{
    public List<T> values;

    public SList()
    {
        values = new List<T>();
    }

    public SList(List<T> list)
    {
        values = list ?? throw new ArgumentNullException(nameof(list));
    }

    public List<T> List
    {
        get => values;
        set => values = value ?? throw new ArgumentNullException(nameof(value));
    }
}
