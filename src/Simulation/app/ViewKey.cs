namespace Cellarium.App;

/// <summary>View keys; each member's name is the class name of its view, which is how views are registered.</summary>
public enum ViewKey
{
    CellView = 0,
    StartMenuView = 1,
    WorldView = 2,

    /// <summary>No view class carries this name, so nothing is ever registered under it.</summary>
    FoodView = 3,
    CreateDNAView = 4,
    MessageView = 5,
    LogView = 6,
    DNAView = 7,
    GameMenuView = 8,
    SettingView = 9,
    TimeBarView = 10,
    ChartView = 11,
    ShortcutsView = 12,
    EnvironmentView = 13,
}
