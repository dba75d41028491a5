/*
 * Boots the level editor and checks that a new level made from a catalogue level carries over its
 * content without sharing any bubble or score data. Booted starts the editor and waits until it is
 * idle with a level loaded; later changes take further frames, so a test waits on Settled before
 * it reads the board. SomeCatalogueLevel picks the source and AssertCopied compares it with the
 * editor's state. One test goes through the file dialog and then overwrites the copy, while the
 * other calls CreateLevel directly, for empty levels too.
 */
using Tolva.BubbleEditorNS;
using Tolva.BubbleEditorNS.UINS;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Editor;

/// <summary>New levels copied from the game's catalogue, through the file dialog and directly.</summary>
public class EditorCatalogueCopyTests
{
    sealed class Booted : IDisposable
    {
        public readonly TestData data = new();
        public readonly HeadlessHost host = new(render: true);
        /// <summary>
        /// Looked up anew on each use, since the scene does not exist until the boot has created
        /// it; the wait in the constructor therefore tests the editor itself first.
        /// </summary>
        public BubbleEditorScene editor => BubbleEditorSceneManager.s_scene;

        public Booted()
        {
            GameBoot.BootEditor();
            host.RunFrames(2);
            Assert.True(host.RunUntilRealTime(() => App.Instance.m_isInitCompleted));
            Assert.True(host.RunUntil(() => editor && editor.m_levelData != null && !editor.IsBusy(), 60 * 10));
        }

        /// <summary>
        /// The busy check comes first, so the condition is not evaluated while the editor is
        /// working. The result is false when the limit runs out, so callers have to assert it.
        /// </summary>
        public bool Settled(Func<bool> done) => host.RunUntil(() => !editor.IsBusy() && done(), 60 * 10);

        public void Dispose() => data.Dispose();
    }

    // The first catalogue level of the main group with a few bubbles and more than one colour.
    static (LevelName name, BubbleLevelDef def) SomeCatalogueLevel()
    {
        var lm = LevelManager.Instance;
        for (int i = 0; i < lm.GetLevelCount(0); i++)
        {
            var name = new LevelName(0, i);
            // Comparing a null length gives false, so levels without bubbles or colours are passed
            // over. The length also counts empty slots, which are null.
            if (lm.GetLevel(name)?.levelDef is BubbleLevelDef def && def.bubbles?.Length > 3 && def.bubbleColors?.Length > 1)
                return (name, def);
        }
        throw new InvalidOperationException("no catalogue level with bubbles");
    }

    static void AssertCopied(BubbleEditorScene editor, BubbleLevelDef def)
    {
        var d = editor.m_levelData;
        Assert.Equal(11, d.cellNumberInRow);
        Assert.Equal(def.ballCount, d.shootCount);
        Assert.Equal(def.scores, d.scores);
        Assert.Equal(def.isHard, d.isHard);
        // A level without a shoot queue must arrive as an empty array, not as null.
        Assert.Equal(def.shootQueue ?? Array.Empty<byte>(), d.shootColorQueue);
        Assert.Equal(def.bubbles.Count(b => b != null), editor.m_board.BubbleCount);
        // The level's colours survive: those on the board plus the extra ones.
        var onBoard = EditorLevelHelper.CalculateBubbleColor(editor.m_board.m_storage.m_bubbles.Select(x => x.def).ToList());
        // Colours may be split between board and extras, but none may be lost: whatever the board
        // does not show has to be among the extras.
        Assert.Empty(def.bubbleColors.Except(onBoard.Concat(d.extraColorBubbles)));
        // The board holds copies: the catalogue's records are shared with every game session.
        var catalogue = new HashSet<BubbleDef>(def.bubbles.Where(x => x != null), ReferenceEqualityComparer.Instance);
        // The set compares by reference, so a copy with equal values passes and only the very same
        // object fails.
        Assert.DoesNotContain(editor.m_board.m_storage.m_bubbles, x => catalogue.Contains(x.def));
        Assert.False(d.IsSaved);
    }

    [Fact]
    public void The_file_dialog_copies_a_catalogue_level_and_editing_the_copy_leaves_the_catalogue_alone()
    {
        using var b = new Booted();
        var (name, def) = SomeCatalogueLevel();
        var colors = def.bubbles.Select(x => x?.color).ToArray();
        // The array is cloned because a plain reference would follow any change to the catalogue,
        // and the comparison at the end would then prove nothing.
        int[] scores = (int[])def.scores.Clone();

        b.editor.ShowFilePanel();
        EditorFilePanel panel = null;
        Assert.True(b.host.RunUntil(() => (panel = b.editor.m_panelManager.GetActivePanel<EditorFilePanel>()) != null && panel.m_canvas.enabled, 120));
        // Numbers outside the group, or none, are refused and leave the dialog open.
        foreach (var bad in new[] { "", "0", "-3", (LevelManager.Instance.GetLevelCount(0) + 1).ToString() })
        {
            // The field counts from 1, so "0" is outside the group, and so is the level count plus
            // one.
            panel.m_levelIndexInput.SetTextWithoutNotify(bad);
            panel.LoadFromLevel();
            Assert.Equal(EditorFilePanel.CompletionCode.None, panel.m_completionCode);
        }
        panel.m_levelGroupDropdown.value = name.group;
        // The index counts from 0 and the field from 1, so index 0 is typed as "1".
        panel.m_levelIndexInput.SetTextWithoutNotify((name.index + 1).ToString());
        panel.LoadFromLevel();
        Assert.Equal(EditorFilePanel.CompletionCode.Load, panel.m_completionCode);
        Assert.True(b.Settled(() => b.editor.m_levelData.cellNumberInRow == 11 && b.editor.m_board.BubbleCount > 0));
        AssertCopied(b.editor, def);

        // Every colour and the first score of the copy are overwritten, so a shared bubble or
        // score array would show up in the comparisons below.
        foreach (var x in b.editor.m_board.m_storage.m_bubbles) x.def.color = 8;
        b.editor.m_levelData.scores[0] = 99999;
        Assert.Equal(colors, def.bubbles.Select(x => x?.color));
        Assert.Equal(scores, def.scores);
        Assert.Empty(b.data.Errors);
    }

    /// <summary>
    /// With a catalogue level the asked width has no effect: 51 still gives 11. For an empty level
    /// 30 becomes 31, and 4, which is too small, becomes 11.
    /// </summary>
    [Theory]
    [InlineData(51, true, 11)]
    [InlineData(11, true, 11)]
    [InlineData(30, false, 31)]
    [InlineData(4, false, 11)]
    public void A_new_level_from_the_catalogue_is_width_11_and_an_empty_one_takes_the_nearest_valid_width(int asked, bool fromCatalogue, int width)
    {
        using var b = new Booted();
        var (name, def) = SomeCatalogueLevel();
        // The editor already holds an idle level, so being settled alone would prove nothing; a
        // different data object shows that the new level has arrived.
        var created = b.editor.m_levelData;
        b.editor.CreateLevel(asked, fromCatalogue ? name : LevelName.InvalidLevelName);
        Assert.True(b.Settled(() => !ReferenceEquals(b.editor.m_levelData, created)));
        Assert.Equal(width, b.editor.m_levelData.cellNumberInRow);
        if (fromCatalogue) AssertCopied(b.editor, def);
        else
        {
            Assert.Equal(0, b.editor.m_board.BubbleCount);
            Assert.Equal(EditorLevelData.kDefaultScores, b.editor.m_levelData.scores);
        }
        Assert.Empty(b.data.Errors);
    }
}
