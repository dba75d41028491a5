using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.Board;

/// <summary>A fresh runtime with an 11-cell board, its manager and finder.</summary>
public sealed class BoardFixture
{
    public readonly Tolva.BubbleGameNS.Board board;
    public readonly BoardManager manager;
    public readonly BubbleFinder finder;

    public BoardFixture(int width = 11)
    {
        Runtime.Reset();
        Tolva.BubbleGameNS.Board.SetCellNumberInRow(width);
        var go = new GameObject("Board");
        board = go.AddComponent<Tolva.BubbleGameNS.Board>();
        board.InitBoard(1f);
        manager = go.AddComponent<BoardManager>();
        manager.m_board = board;
        finder = go.AddComponent<BubbleFinder>();
        finder.m_boardManager = manager;
    }

    public OnBoardBubble Add(int x, int y, byte color, BubblePrefab.Type kind = BubblePrefab.Type.Color)
    {
        var def = new BubbleDef { pos = new Vector2Int(x, y), prefabType = kind, color = color };
        BubbleDefBuilder.Build(def);
        return board.CreateBubble(def);
    }

    /// <summary>Places rows of colours, top row first: each string is one row, a digit per cell from the row's first column, '.' for none.</summary>
    public void Rows(int topRow, params string[] rows)
    {
        for (int r = 0; r < rows.Length; r++)
        {
            int y = topRow - r;
            int x = -Tolva.BubbleGameNS.Board.sMaxBubbleInRowHalf;
            foreach (char ch in rows[r])
            {
                if (ch != '.' && ch != ' ') Add(x, y, (byte)(ch - '0'));
                if (ch != ' ') x++;
            }
        }
    }

    /// <summary>Collects error log lines while alive.</summary>
    public sealed class LogCapture : IDisposable
    {
        public readonly List<string> errors = new List<string>();

        public LogCapture()
        {
            Debug.WriteToConsole = false;
            Debug.LogReceived += OnLog;
        }

        void OnLog(LogLevel level, string text)
        {
            if (level >= LogLevel.Error) lock (errors) errors.Add(text);
        }

        public void Dispose() => Debug.LogReceived -= OnLog;
    }
}
