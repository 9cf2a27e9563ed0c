namespace Tasino.Engine.Widgets;

/// <summary>Labels that follow observable state instead of polling it each frame.</summary>
public static class LabelBinding
{
    /// <summary>Shows <paramref name="text"/> of the source's value now and after each change, until the label is destroyed.</summary>
    public static Label BindText<T>(this Label label, Bindable<T> source, Func<T, string> text)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(text);
        source.Bind(label, value => label.Text = text(value));
        return label;
    }

    /// <summary>Re-reads <paramref name="text"/> now and whenever any of the sources changes, until the label is destroyed.</summary>
    public static Label BindText(this Label label, Func<string> text, params IBindable[] sources)
    {
        ArgumentNullException.ThrowIfNull(text);
        Action refresh = () => label.Text = text();
        refresh();
        foreach (var source in sources)
        {
            source.Changed += refresh;
            label.WhenDestroyed(() => source.Changed -= refresh);
        }
        return label;
    }
}
