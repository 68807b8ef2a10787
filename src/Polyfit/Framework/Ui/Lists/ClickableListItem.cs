using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Core;

namespace Polyfit.Framework.Ui;

/// <summary>A list row that reports clicks of the button on its object with its row index and data.</summary>
public class ClickableListItem : UIComponent
{
    private Button? uiButton;

    public Button? UIButton => IsLive(uiButton) ? uiButton : uiButton = GetComponent<Button>();

    public int Index { get; set; }

    public object? Data { get; set; }

    public Action<int, object?>? OnListItemClicked { get; set; }

    protected override void Start()
    {
        var button = UIButton;
        if (button == null)
        {
            Logger.LogError(nameof(ClickableListItem), "There is no Button component on " + SceneObject.Name);
            return;
        }

        button.onClick.AddListener(OnButtonClicked);
    }

    protected void OnButtonClicked()
    {
        if (OnListItemClicked != null)
        {
            OnListItemClicked(Index, Data);
        }
        else
        {
            Logger.LogWarning(nameof(ClickableListItem), "OnListItemClicked has not been set on object " + SceneObject.Name);
        }
    }
}

/// <summary>A recycled list row bound to data of type T.</summary>
public abstract class RecyclableListItem<T> : ClickableListItem
    where T : class
{
    /// <summary>Once in the view's life, when the pool creates it.</summary>
    public abstract void Initialize(T data);

    /// <summary>Each time the view is bound to a row, and on refresh.</summary>
    public abstract void Setup(T data);

    /// <summary>When the view goes back to the pool.</summary>
    public abstract void Removed();
}
