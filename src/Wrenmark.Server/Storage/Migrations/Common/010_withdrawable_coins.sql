-- Only coins earned by play or bought may be withdrawn. Players from before keep what their ledger shows
-- bought and earned, less what they withdrew, no more than their balance still holds, the bought part first.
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