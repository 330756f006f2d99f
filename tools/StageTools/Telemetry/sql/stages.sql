-- Per stage: how many attempts were started (taps to play), won and lost, why runs were lost (where the loss event
-- carries a reason), how many revives were watched, the median play time of the stage's finished runs, and the
-- share of all players who reached the stage at all (the funnel).
--
-- Reads one table, events(player, time, name, params): one row per analytics line; params is the line's
-- "params" object as JSON. Runs as it stands on DuckDB; see docs/TELEMETRY.md for a warehouse.
WITH
tagged AS (
    -- Each event with the stage of the player's last tap to play before it (the stage being played).
    SELECT player, time, name, params,
           last_value(CASE WHEN name = 'Home_Btn_TapToPlay_Tap'
                           THEN TRY_CAST(json_extract_string(params, '$.stage_id') AS INTEGER) END IGNORE NULLS)
               OVER (PARTITION BY player ORDER BY time ROWS BETWEEN UNBOUNDED PRECEDING AND CURRENT ROW) AS playing
    FROM events
),
attempts AS (
    SELECT playing AS stage, count(*) AS attempts, count(DISTINCT player) AS players_reached
    FROM tagged WHERE name = 'Home_Btn_TapToPlay_Tap' AND playing IS NOT NULL
    GROUP BY playing
),
finished AS (
    SELECT TRY_CAST(json_extract_string(params, '$.stage_id') AS INTEGER) AS stage, true AS won,
           TRY_CAST(json_extract_string(params, '$.play_time_sec') AS DOUBLE) AS play_sec, NULL AS reason
    FROM events WHERE name = 'Gameplay_Win_Stage'
    UNION ALL
    SELECT TRY_CAST(regexp_extract(name, '^Gameplay_Lose_Stage([0-9]+)$', 1) AS INTEGER), false,
           TRY_CAST(json_extract_string(params, '$.play_time_sec') AS DOUBLE),
           coalesce(json_extract_string(params, '$.lose_reason'), 'not recorded')
    FROM events WHERE regexp_matches(name, '^Gameplay_Lose_Stage[0-9]+$')
),
results AS (
    SELECT stage,
           count(*) FILTER (WHERE won) AS wins,
           count(*) FILTER (WHERE NOT won) AS losses,
           percentile_cont(0.5) WITHIN GROUP (ORDER BY play_sec) AS median_play_sec
    FROM finished GROUP BY stage
),
reasons AS (
    SELECT stage, string_agg(reason || ': ' || n, '; ' ORDER BY n DESC, reason) AS loss_reasons
    FROM (SELECT stage, reason, count(*) AS n FROM finished WHERE NOT won GROUP BY stage, reason) AS r
    GROUP BY stage
),
revives AS (
    SELECT playing AS stage, count(*) AS revives
    FROM tagged WHERE name = 'PopupRevive_AdsReward_Success' AND playing IS NOT NULL
    GROUP BY playing
),
everyone AS (SELECT count(DISTINCT player) AS players FROM events)
SELECT a.stage,
       a.attempts,
       coalesce(r.wins, 0) AS wins,
       coalesce(r.losses, 0) AS losses,
       coalesce(x.loss_reasons, '') AS loss_reasons,
       coalesce(v.revives, 0) AS revives,
       round(r.median_play_sec, 2) AS median_play_sec,
       a.players_reached,
       round(a.players_reached * 1.0 / e.players, 4) AS share_reached
FROM attempts a
CROSS JOIN everyone e
LEFT JOIN results r ON r.stage = a.stage
LEFT JOIN reasons x ON x.stage = a.stage
LEFT JOIN revives v ON v.stage = a.stage
ORDER BY a.stage;
