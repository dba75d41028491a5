/*
 * Selects which star board the leaderboard calls load or return.
 */
namespace Tolva;

public enum LeaderboardType { None = 0, Global = 1, Native = 2 }
