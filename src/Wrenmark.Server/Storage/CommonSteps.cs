namespace Wrenmark.Server.Storage;

/// <summary>
/// Schema steps both stores run as they stand, so the two cannot drift apart. Column types are written as
/// PostgreSQL names them; SQLite reads any type holding "INT" as its INTEGER.
/// </summary>
internal static class CommonSteps
{
    /// <summary>
    /// E-mails are kept in lower case and compared whatever their case. A row with a twin that differs only
    /// in case (possible on PostgreSQL before this) is left as it is: the server names such players to the
    /// operator at every start. The concatenation drops SQLite's NOCASE, so the test sees the case.
    /// </summary>
    public const string EmailsInLowerCase = """
        UPDATE players SET email = lower(email) WHERE email IS NOT NULL AND lower(email) <> (email || '')
            AND NOT EXISTS (SELECT 1 FROM players o WHERE o.id <> players.id AND lower(o.email) = lower(players.email));
        CREATE INDEX players_email_lower ON players(lower(email));
        """;

    /// <summary>Counters with windows of different lengths share the table, so each row says when it runs out.</summary>
    public const string AttemptsExpire = """
        ALTER TABLE attempts ADD COLUMN expires_at bigint NOT NULL DEFAULT 0;
        UPDATE attempts SET expires_at = window_start + 900000;
        DROP INDEX attempts_window;
        CREATE INDEX attempts_expiry ON attempts(expires_at);
        """;

    /// <summary>
    /// Only coins earned by play or bought may be withdrawn. Players from before keep what their ledger shows
    /// bought and earned, less what they withdrew, no more than their balance still holds, the bought part first.
    /// </summary>
    public const string WithdrawableCoins = """
        ALTER TABLE players ADD COLUMN earned_coins bigint NOT NULL DEFAULT 0 CHECK (earned_coins >= 0);
        ALTER TABLE players ADD COLUMN bought_coins bigint NOT NULL DEFAULT 0 CHECK (bought_coins >= 0);
        ALTER TABLE withdrawals ADD COLUMN earned_coins bigint;
        ALTER TABLE withdrawals ADD COLUMN bought_coins bigint;
        UPDATE players SET bought_coins = t.bought, earned_coins = t.withdrawable - t.bought FROM (
            SELECT id, withdrawable, CASE WHEN bought < 0 THEN 0 WHEN bought > withdrawable THEN withdrawable ELSE bought END AS bought
            FROM (
                SELECT id, bought, CASE WHEN net < 0 THEN 0 WHEN net > balance THEN balance ELSE net END AS withdrawable
                FROM (
                    SELECT p.id, p.balance_coins AS balance,
                        COALESCE(SUM(CASE WHEN l.reason IN ('payment', 'convert', 'ad_bonus', 'withdrawal', 'withdrawal_refund')
                            THEN l.coins_delta END), 0) AS net,
                        COALESCE(SUM(CASE WHEN l.reason = 'payment' THEN l.coins_delta END), 0) AS bought
                    FROM players p LEFT JOIN ledger l ON l.player_id = p.id GROUP BY p.id, p.balance_coins) AS sums) AS capped) AS t
        WHERE players.id = t.id;
        """;
}
