/*
 * Creates the tables for seasons, best results and prizes, keyed by leaderboard slug and season
 * number. Those two columns carry no foreign key to seasons, so the database accepts a result or
 * prize whose season has no row; only user_id is checked. A prize row holds its own rank, value
 * and nickname, so reading it needs no join to best_stats.
 */
namespace Pellam.Backend.Storage.Migrations.Core;

/// <summary>Leaderboard seasons, each player's best per season, and the prizes of closed seasons.</summary>
internal static class M003Leaderboards
{
    /// <summary>
    /// The key of best_stats leaves one row per player and season, so a better result has to
    /// replace the old one. Its index sorts higher values first, then earlier times, then user_id:
    /// 500 scored at 10 precedes 500 scored at 20. The UNIQUE rule on prizes makes a second prize
    /// for the same player, leaderboard and season fail.
    /// </summary>
    public static readonly Migration Step = new(
        3,
        "seasons, best stats, prizes",
        """
        CREATE TABLE seasons (
            leaderboard_slug TEXT NOT NULL,
            season_number BIGINT NOT NULL,
            starts_at BIGINT NOT NULL,
            ends_at BIGINT NOT NULL,
            finalised INTEGER NOT NULL,
            PRIMARY KEY (leaderboard_slug, season_number)
        )
        """,
        """
        CREATE TABLE best_stats (
            leaderboard_slug TEXT NOT NULL,
            season_number BIGINT NOT NULL,
            user_id TEXT NOT NULL REFERENCES users (id),
            stats_value BIGINT NOT NULL,
            scored_at BIGINT NOT NULL,
            PRIMARY KEY (leaderboard_slug, season_number, user_id)
        )
        """,
        "CREATE INDEX best_stats_by_rank ON best_stats (leaderboard_slug, season_number, stats_value DESC, scored_at, user_id)",
        """
        CREATE TABLE prizes (
            id TEXT NOT NULL PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES users (id),
            leaderboard_slug TEXT NOT NULL,
            season_number BIGINT NOT NULL,
            object_id TEXT NOT NULL,
            object_name TEXT NULL,
            value DOUBLE PRECISION NOT NULL,
            entry_rank BIGINT NOT NULL,
            stats_value BIGINT NOT NULL,
            scored_at BIGINT NOT NULL,
            nickname TEXT NULL,
            created_at BIGINT NOT NULL,
            acknowledged_at BIGINT NULL,
            UNIQUE (user_id, leaderboard_slug, season_number)
        )
        """,
        "CREATE INDEX prizes_by_user ON prizes (user_id, acknowledged_at)");
}
