using Engine;
using OrvikMethod;

namespace Cellarium.UI;

/// <summary>
/// A one-of-many menu: a row of items made from a template, each running its own action; the item clicked last is
/// shown highlighted. Setting <see cref="ItemDatas"/> rebuilds the items, none highlighted.
/// </summary>
public class SelectMenu : Component
{
    public struct SelectItem
    {
        public string text;
        public Action? func;

        public SelectItem(string text, Action? func)
        {
            this.text = text;
            this.func = func;
        }
    }

    public Color selectImageColor = new(0.35f, 0.85f, 0.65f, 1f);
    public Color selectTextColor = Color.black;
    public Color defaultImageColor = Color.white;
    public Color defaultTextColor = Color.white;

    /// <summary>The template item; its parent holds the items.</summary>
    public SelectMenuItem? item;
    public int select;
    public SelectItem[] itemDatas = Array.Empty<SelectItem>();
    private GameObjectPool? pool;
    private bool built;

    public SelectItem[] ItemDatas
    {
        get => itemDatas;
        set
        {
            itemDatas = value ?? Array.Empty<SelectItem>();
            SetGameObjct(itemDatas.Length);
        }
    }

    protected override void Start()
    {
        if (!built)
        {
            SetGameObjct(itemDatas.Length);
        }
    }

    public void SetGameObjct(int count)
    {
        if (item == null || item.gameObject.Parent == null)
        {
            throw new InvalidOperationException("a select menu needs a template item inside its item container");
        }
        built = true;
        pool ??= new GameObjectPool(item.gameObject, item.gameObject.Parent);
        pool.CloseAll();
        for (int j = 0; j < count; j++)
        {
            var entry = pool.Get<SelectMenuItem>();
            entry.SetColor(defaultImageColor, defaultTextColor);
            entry.menu = this;
            entry.Index = j;
            if (entry.text != null)
            {
                entry.text.text = itemDatas[j].text;
            }
        }
    }

    /// <summary>A click on item <paramref name="index"/>: its action, then the highlight moves to it.</summary>
    public void OnClock(int index)
    {
        itemDatas[index].func?.Invoke();
        var items = item!.gameObject.Parent!;
        if (select >= 0 && select < items.childCount)
        {
            items.GetChild(select).GetComponent<SelectMenuItem>()?.SetColor(defaultImageColor, defaultTextColor);
        }
        items.GetChild(index).GetComponent<SelectMenuItem>()?.SetColor(selectImageColor, selectTextColor);
        select = index;
    }
}
