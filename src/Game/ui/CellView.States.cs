/*
 * Turns toolbar events into the tool that presses on the world will use, and keeps the chosen
 * species selected when the species list changes. UpdateState unlights the previous row, picks the
 * next activeState and stores the new row in lastButton; WorldAction later acts by activeState,
 * and AddCell reads selectDNA. A changed list arrives as UpdateDNAArray once DNAs has been
 * replaced, and SpeciesListChanged passes it to Reselect if a species is armed. Reselect relies on
 * child k + 1 of buttonsParent showing DNAs[k].
 */
using System.Globalization;
using Cellarium.App;
using Engine;

namespace Cellarium.UI;

/// <summary>The toolbar's state machine and the re-selection after the species list changed.</summary>
public partial class CellView
{
    // ---- the state machine ----

    public void UpdateState(ActiveEvent activeEvent, MyButton? button, string? addCell)
    {
        MyButton? old = lastButton;
        // Only a row that still shows the highlight loses it: a pooled row may show something else by now (an
        // information row must not take the look of a button). Events that change nothing keep the active tool lit.
        if (lastButton != null && lastButton.gameObject.activeSelf && lastButton.image.sprite == selectImage && !LeavesToolAsItIs(activeEvent))
        {
            lastButton.text!.color = Color.black;
            lastButton.image.sprite = activeImage;
        }
        MyButton? remembered = button;
        switch (activeEvent)
        {
            case ActiveEvent.ClickAddCell:
                // Choosing the armed species again disarms it. Continuous placement shares
                // selectDNA, so this ends that mode too when the species is the same.
                if (addCell == selectDNA)
                {
                    selectDNA = null;
                    activeState = ActiveState.DisplayDNAArray;
                }
                else
                {
                    Highlight(button, SelectGreen, selectImage);
                    selectDNA = addCell;
                    OpenView(ViewKey.DNAView, new object[] { addCell! });
                    activeState = ActiveState.AddCell;
                }
                break;
            case ActiveEvent.ClickAddFood:
                activeState = Toggle(ActiveState.AddFood, button);
                break;
            case ActiveEvent.ClickKillCell:
                activeState = Toggle(ActiveState.KillCell, button);
                break;
            case ActiveEvent.ClickClearFood:
                activeState = Toggle(ActiveState.ClearFood, button);
                break;
            // WorldAction also raises this, without a button, after a press in AddCell; that is
            // how single placement ends after one press.
            case ActiveEvent.ClickSelectCell:
                selectDNA = null;
                SelectCellState();
                activeState = ActiveState.DisplayDNAArray;
                break;
            case ActiveEvent.ClickDisplayWorldInfo:
                DisplayWorldInfoState();
                activeState = ActiveState.DisplayWorldInfo;
                break;
            // No toggle here: a second event for the same species arms it again, and presses on
            // the world leave the state as it is.
            case ActiveEvent.ClickAddCells:
                selectDNA = addCell;
                OpenView(ViewKey.DNAView, new object[] { addCell! });
                OpenView(ViewKey.LogView, new object[] { Luang.Text("Toolbar.PlaceMany") });
                Highlight(button, SelectBlue, selectImage);
                activeState = ActiveState.AddCells;
                break;
            case ActiveEvent.ClickBack when activeState == ActiveState.ImportList:
                SelectCellState();
                activeState = ActiveState.DisplayDNAArray;
                break;
            case ActiveEvent.ClickBack:
                // In the food and kill tools and in None, back changes neither the rows nor the
                // state.
                if (activeState is ActiveState.AddCell or ActiveState.DisplayDNAArray or ActiveState.DisplayWorldInfo or ActiveState.AddCells)
                {
                    StopWorldInfo();
                    StartMenuState();
                    activeState = ActiveState.None;
                }
                break;
            case ActiveEvent.ClickHistoryDNA:
                PostMsg(MsgEvent.DisplayHistoryDNA);
                break;
            case ActiveEvent.ClickCreateDNA:
                selectDNA = null;
                // Both placement states need the selectDNA just cleared; the other states do not
                // and stay.
                if (activeState is ActiveState.AddCell or ActiveState.AddCells)
                {
                    activeState = ActiveState.DisplayDNAArray;
                }
                OpenView(ViewKey.CreateDNAView, Array.Empty<object>());
                break;
            case ActiveEvent.ClickImportList:
                selectDNA = null;
                ImportListState();
                activeState = ActiveState.ImportList;
                break;
            case ActiveEvent.ClickImportFile:
                ImportFile(addCell!);
                break;
            case ActiveEvent.UpdateDNAArray:
                // OnDNAArray passes no button, so the row has to come from old, or lastButton
                // would become null and the row's place would be lost.
                remembered = SpeciesListChanged(old);
                break;
        }
        Log.Info(string.Format("[View] 事件 {0}, 状态 {1}, 旧按钮 {2}, 新按钮 {3})", activeEvent, activeState, old?.gameObject.name, remembered?.gameObject.name));
        lastButton = remembered;
    }

    /// <summary>
    /// The placement states are left out on purpose: on UpdateDNAArray their row is unlit here and
    /// Reselect lights the row that shows the species now.
    /// </summary>
    private bool LeavesToolAsItIs(ActiveEvent activeEvent) =>
        activeState is ActiveState.AddFood or ActiveState.KillCell or ActiveState.ClearFood
        && activeEvent is ActiveEvent.UpdateDNAArray or ActiveEvent.ClickBack or ActiveEvent.None or ActiveEvent.ClickCellEntry;

    private ActiveState Toggle(ActiveState tool, MyButton? button)
    {
        // In AddFood, ClickAddFood gives None and the row stays unlit, since UpdateState has reset
        // it; in KillCell the same event lights the row and gives AddFood.
        if (activeState == tool)
        {
            return ActiveState.None;
        }
        Highlight(button, SelectGreen, selectImage);
        return tool;
    }

    /// <summary>The species list changed: keep it current, and the selected species' row where it was on screen.</summary>
    private MyButton? SpeciesListChanged(MyButton? remembered)
    {
        switch (activeState)
        {
            case ActiveState.AddCell or ActiveState.AddCells:
                return Reselect(remembered);
            case ActiveState.DisplayDNAArray:
                RebuildSpeciesList(0f);
                return remembered;
            default:
                return remembered;
        }
    }

    private void RebuildSpeciesList(float shift)
    {
        // Read before the rows are rebuilt, so the scroll position carries over whatever the
        // rebuild does to it.
        float y = ListY;
        SelectCellState();
        ListY = y + shift;
    }

    /// <summary>
    /// Finds the selected species in the new list, searching outward from its old place (right first), and
    /// highlights its row there, moving the list by as many rows as the species moved.
    /// </summary>
    private MyButton? Reselect(MyButton? remembered)
    {
        // A child index, so the old place in DNAs is s - 1. It must be taken before the rebuild;
        // without a remembered row in the list it is 0.
        int s = remembered != null && remembered.gameObject.Parent == buttonsParent ? remembered.transform.GetSiblingIndex() : 0;
        int found = -1;
        // With s = 4, b = 1 tests DNAs[3] (the old place), then DNAs[2]; b = 2 tests DNAs[4], then
        // DNAs[1]. Near the top the indexes turn negative, hence the checks against 0.
        for (int b = 1; ; b++)
        {
            int j = s - 2 + b;
            int i = s - 1 - b;
            if (j >= DNAs.Length)
            {
                break;
            }
            if (j >= 0 && DNAs[j] == selectDNA)
            {
                found = j;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[Info] FindSelectDNA right {0}", b - 1));
                break;
            }
            if (i >= 0 && DNAs[i] == selectDNA)
            {
                found = i;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[Info] FindSelectDNA left {0}", b));
                break;
            }
        }
        if (found < 0)
        {
            Log.Info("[Info] NotFindSelectDNA left " + selectDNA);
            activeState = ActiveState.DisplayDNAArray;
            selectDNA = null;
            RebuildSpeciesList(0f);
            return null;
        }
        // With rows of 54 pixels, a species going from child 3 to child 5 has found = 4 and
        // scrolls the list by 54 * (4 + 1 - 3) = 108.
        RebuildSpeciesList(buttonHeight * (found + 1 - s));
        // Fetched only after the rebuild, when this child shows the species at its new place.
        var row = buttonsParent.GetChild(found + 1).GetComponent<MyButton>()!;
        Highlight(row, activeState == ActiveState.AddCells ? SelectBlue : SelectGreen, selectImage);
        return row;
    }
}
