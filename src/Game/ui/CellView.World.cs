using Cellarium.App;
using Cellarium.World;
using Cellarium.WorldScene;
using Engine;

namespace Cellarium.UI;

/// <summary>What the toolbar does on the world: the tools' actions, the followed cell and the frame step.</summary>
public partial class CellView
{
    // ---- the world ----

    /// <summary>
    /// The owner of a press on the world, the one listener of <see cref="SceneEvent.OnClockCellWorld"/>: the current
    /// tool acts on it, the cell under it (if any) becomes the followed one, and an armed placement panel places its
    /// cell.
    /// </summary>
    public void OnWorldClick(GameScene.InputScreenData data)
    {
        ClickScreenEvent(data);
        SetPointCell(data);
        createCellView.AddCell(data);
    }

    public void ClickScreenEvent(GameScene.InputScreenData data) => WorldAction(data, dragging: false);

    public void DropScreenEvent(GameScene.InputScreenData data) => WorldAction(data, dragging: true);

    /// <summary>
    /// A press (or, with <paramref name="dragging"/>, a drag frame) on the world: one cell goes back to the species
    /// list after a press and ignores drags; food is one particle per press and a burst per drag frame.
    /// </summary>
    private void WorldAction(GameScene.InputScreenData data, bool dragging)
    {
        switch (activeState)
        {
            case ActiveState.AddCell when !dragging:
                AddCell(data);
                UpdateState(ActiveEvent.ClickSelectCell, null, null);
                break;
            case ActiveState.AddFood:
                if (dragging)
                {
                    AddFoods(data);
                }
                else
                {
                    AddFood(data);
                }
                break;
            case ActiveState.KillCell:
                KillCell(data);
                break;
            case ActiveState.ClearFood:
                ClearFood(data);
                break;
            case ActiveState.AddCells:
                AddCell(data);
                break;
        }
    }

    public void AddCell(GameScene.InputScreenData data)
    {
        if (selectDNA == null)
        {
            return;
        }
        if (GameApp.Instance.CellManager.GetCellDNA(selectDNA) == null)
        {
            // The species is gone (retired or replaced) before the list caught up: nothing to place.
            selectDNA = null;
            return;
        }
        PostMsg(MsgEvent.AddCell, new CellManager.AddCellData(data.worldPos, selectDNA));
    }

    public void AddFood(GameScene.InputScreenData data)
    {
        PostMsg(MsgEvent.AddFood, new FoodData { id = -1, energy = FoodEnergy, postion = data.worldPos });
    }

    public void AddFoods(GameScene.InputScreenData data)
    {
        for (int i = 0; i < 5; i++)
        {
            float x = EngineRandom.Range(-1f, 1f);
            float y = EngineRandom.Range(-1f, 1f);
            PostMsg(MsgEvent.AddFood, new FoodData { id = -1, energy = FoodEnergy, postion = data.worldPos + new Vector2(x, y) });
        }
    }

    public void KillCell(GameScene.InputScreenData data)
    {
        if (CellKeyAt(data.worldPos) is { } key)
        {
            GameApp.Instance.CellManager.KillCell(key);
        }
    }

    public void ClearFood(GameScene.InputScreenData data)
    {
        Physics2D.OverlapCircle(data.worldPos, 1f, foodHits, PhysicsLayers.GetMask(SceneLayers.Food));
        foreach (var hit in foodHits)
        {
            hit.gameObject.SetActive(false);
        }
        foodHits.Clear();
    }

    public void SetPointCell(GameScene.InputScreenData data)
    {
        PointCell = null;
        if (CellKeyAt(data.worldPos) is not { } key)
        {
            return;
        }
        var manager = GameApp.Instance.CellManager;
        if (manager.GetCell(key) is not { } cell || manager.GetCellDNA(cell.config) == null)
        {
            // A pooled body whose name is left from a cell that is gone serves nobody.
            return;
        }
        PointCell = manager.GetCellContext(key);
        OpenView(ViewKey.DNAView, new object[] { cell.config });
    }

    /// <summary>
    /// The key of the cell whose body lies at the point. Food and shots can lie on a cell, so every collider there is
    /// looked at, not only the first.
    /// </summary>
    private static string? CellKeyAt(Vector2 point)
    {
        foreach (var collider in Physics2D.OverlapPointAll(point))
        {
            if (collider.gameObject.tag == SceneTemplates.CellTag && collider.gameObject.activeInHierarchy)
            {
                return collider.gameObject.name;
            }
        }
        return null;
    }

    // After every frame hook: whatever moved the cell this frame (a split, an engulfing) has moved it already.
    protected override void LateUpdate() => FrameStep();

    /// <summary>Panning by hand takes the camera back from the followed cell.</summary>
    private void StopFollowing(GameScene.InputScreenData drag) => SetFollowCamera(false);

    /// <summary>The toolbar's work of one frame: the hint, the F key, the camera on the followed cell and its bubble.</summary>
    internal void FrameStep()
    {
        UpdateHint();
        if (!UIRoot.IsKeyboardFocused && !DialogShown && Input.GetKeyDown(KeyCode.F))
        {
            Input.UseKey(KeyCode.F);
            SetFollowCamera(!FollowCamera);
        }
        if (FollowCamera && pointCell != null && pointCell.Survive && Camera.main is { } camera)
        {
            Vector2 at = pointCell.Position;
            Vector3 p = camera.gameObject.position;
            camera.gameObject.position = new Vector3(at.x, at.y, p.z);
        }
        if (pointCell == null)
        {
            cellInfoContext.gameObject.SetActive(false);
            return;
        }
        if (pointCell.Survive)
        {
            cellInfoContext.gameObject.SetActive(true);
            cellInfoContext.DisplayCellInfo(pointCell);
        }
        else
        {
            cellInfoContext.gameObject.SetActive(false);
            PointCell = null;
        }
    }

    private void UpdateHint()
    {
        var manager = GameApp.Instance.CellManager;
        bool empty = manager.Cells.Count == 0 && manager.QueuedCells.Count == 0;
        if (hint.activeSelf != empty)
        {
            hint.SetActive(empty);
        }
    }

    public void OnClickTopButton() => ListY = 0f;

    public void OnClickBottomButton()
    {
        if (scroll != null)
        {
            ListY = scroll.ScrollMaximum.Y;
            return;
        }
        ListY = System.Math.Max(0f, Rows().Count() * buttonHeight - ListHeight);
    }
}
