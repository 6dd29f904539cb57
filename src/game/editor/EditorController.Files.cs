using System.Numerics;
using System.Text;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

public sealed partial class EditorController
{
    /// <summary>A name being typed for New or Rename: the line asking for it, and what is done with it.</summary>
    private sealed class NamePrompt
    {
        public required string Question;
        public required Action<string> Done;
        public readonly StringBuilder Typed = new();
    }

    private NamePrompt? prompt;
    private GameObject? promptPanel;
    private Label? promptLabel;
    private LevelList? levelList;
    private string? deleting;

    /// <summary>The name typed so far while New or Rename asks for one, else null.</summary>
    public string? PromptText => prompt?.Typed.ToString();

    /// <summary>The Open list or the name prompt is up (the level takes no clicks meanwhile).</summary>
    public bool OverlayShown => prompt is not null || levelList is { Shown: true } || savePanel is { Shown: true };

    internal LevelList? OpenLevels => levelList;

    private void BuildOverlays(Transform ui)
    {
        promptPanel = EditorUi.Panel(ui, "NamePrompt", EditorUi.Centre, Vector2.Zero, new Vector2(760, 150), new Color(0.12f, 0.1f, 0.17f, 0.97f));
        promptLabel = EditorUi.Label(promptPanel.Transform, "Text", "", EditorUi.Centre, Vector2.Zero, new Vector2(720, 130), 22, TextAlign.MiddleCenter);
        promptPanel.SetActive(false);
        levelList = new LevelList(this, ui);
        savePanel = new SavePanel(ui);
    }

    private SavePanel? savePanel;

    internal SavePanel? SaveCard => savePanel;

    private void Ask(string question, string initial, Action<string> done)
    {
        prompt = new NamePrompt { Question = question, Done = done };
        prompt.Typed.Append(initial);
        promptPanel?.SetActive(true);
        ShowPrompt();
    }

    private void ShowPrompt()
    {
        if (prompt is not null && promptLabel is not null)
            promptLabel.Text = $"{prompt.Question}\n{prompt.Typed}|\nLetters, digits, - and _ (Shift+-). Enter keeps it, Escape drops it.";
    }

    /// <summary>This frame's keys while a name is typed: letters (Shift: capitals), digits, '-', '_' (Shift+-), Backspace, Enter, Escape.</summary>
    private void TypePrompt()
    {
        if (prompt is not { } p) return;
        if (Input.GetKeyDown(Key.Escape))
        {
            ClosePrompt();
            Say("No name given: nothing changed.");
            return;
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            var name = p.Typed.ToString();
            if (!EditorSession.IsLevelName(name))
            {
                Say($"'{name}' is not a level name: a letter or digit first, then letters, digits, '-' or '_', at most 40.");
                return;
            }
            ClosePrompt();
            p.Done(name);
            return;
        }
        for (var k = Key.A; k <= Key.Z; k++)
            if (Input.GetKeyDown(k)) p.Typed.Append((char)((Shift ? 'A' : 'a') + (k - Key.A)));
        for (var k = Key.D0; k <= Key.D9; k++)
            if (Input.GetKeyDown(k)) p.Typed.Append((char)('0' + (k - Key.D0)));
        if (Input.GetKeyDown(Key.Minus)) p.Typed.Append(Shift ? '_' : '-');
        if (Input.GetKeyDown(Key.Space)) p.Typed.Append('-');
        if (Input.GetKeyDown(Key.Backspace) && p.Typed.Length > 0) p.Typed.Length--;
        if (p.Typed.Length > 40) p.Typed.Length = 40;
        ShowPrompt();
    }

    private void ClosePrompt()
    {
        prompt = null;
        promptPanel?.SetActive(false);
    }

    private void CloseOverlay()
    {
        ClosePrompt();
        levelList?.Hide();
        savePanel?.Hide();
    }

    /// <summary>The New button: asks for the new level's name (unsaved changes are confirmed first).</summary>
    public void NewLevel()
    {
        if (!Confirmed("new", "New")) return;
        Ask("Name of the new level:", EditorSession.FreeName(), name =>
        {
            if (File.Exists(Runtime.Current.Scenes.HomeLevelPath(name + ".json")))
            {
                Say($"There is a level '{name}' already: open it with Open, or choose another name.");
                return;
            }
            OpenLevel(name);
        });
    }

    /// <summary>Opens level <paramref name="name"/> (its file, or a new level of that name) in place of the one edited.</summary>
    public void OpenLevel(string name)
    {
        session.Open(name);
        AfterOpen();
    }

    /// <summary>The Open button: the list of the author's levels, each with its name and a picture of it.</summary>
    public void OpenList()
    {
        if (MyLevels.Files().Count == 0)
        {
            Say("There are no saved levels yet.");
            return;
        }
        levelList?.Show();
    }

    /// <summary>A click on a level of the Open list (unsaved changes are confirmed first).</summary>
    internal void ChooseFromList(string name)
    {
        if (!Confirmed("open", "the level")) return;
        levelList?.Hide();
        OpenLevel(name);
    }

    /// <summary>The Rename button: asks for a new name; a saved level's file is renamed with it.</summary>
    public void BeginRename() => Ask($"New name for '{session.Name}':", session.Name, Rename);

    public void Rename(string name)
    {
        if (name == session.Name) return;
        var result = session.Rename(name);
        Say(result);
        RefreshAll();
    }

    /// <summary>The Delete level button: asks once more, then deletes the level's file and starts a new level.</summary>
    public void DeleteLevel()
    {
        var path = Runtime.Current.Scenes.HomeLevelsFolder is null ? null : Runtime.Current.Scenes.HomeLevelPath(session.FileName);
        if (path is null || !File.Exists(path))
        {
            Say($"'{session.Name}' has no file yet: there is nothing to delete.");
            return;
        }
        if (deleting != session.Name)
        {
            deleting = session.Name;
            Say($"Press Delete level again to delete {session.FileName} for good.");
            return;
        }
        deleting = null;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say($"{path} cannot be deleted: {e.Message}");
            return;
        }
        MyLevels.Refresh();
        var gone = session.Name;
        session.Open(EditorSession.FreeName());
        AfterOpen();
        Say($"Deleted {gone}.json; this is a new level, '{session.Name}'.");
    }

    /// <summary>The Share button: the saved level's code goes to the clipboard.</summary>
    public void ShareCode()
    {
        if (Unsaved && File.Exists(Runtime.Current.Scenes.HomeLevelPath(session.FileName)))
            Say("The level has unsaved changes: the code is of the level as last saved.");
        var (code, message) = LevelImport.Share(session.Name);
        if (code is not null) Toast.Show("Level code copied to the clipboard");
        Say(message);
    }

    /// <summary>The Import button: the level code on the clipboard is checked and, when it passes, added to My levels.</summary>
    public void ImportCode()
    {
        var result = LevelImport.Import(App.GetClipboard());
        if (result.Imported) Toast.Show("Level imported into My levels");
        Say(result.Message);
    }
}
