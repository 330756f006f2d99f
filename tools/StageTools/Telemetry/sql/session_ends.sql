-- Where sessions end: the stage being played and the last thing the player did before a session's last event,
-- counted over all sessions (a session is a player's run of events with no gap of more than 30 minutes).
WITH
ordered AS (
    SELECT player, time, name,
           lag(time) OVER (PARTITION BY player ORDER BY time) AS previous,
           lead(time) OVER (PARTITION BY player ORDER BY time) AS next,
           last_value(CASE WHEN name = 'Home_Btn_TapToPlay_Tap'
                           THEN TRY_CAST(json_extract_string(params, '$.stage_id') AS INTEGER) END IGNORE NULLS)
               OVER (PARTITION BY player ORDER BY time ROWS BETWEEN UNBOUNDED PRECEDING AND CURRENT ROW) AS playing
    FROM events
),
last_events AS (
    SELECT * FROM ordered WHERE next IS NULL OR next - time > INTERVAL 30 MINUTE
)
SELECT coalesce(playing, 0) AS stage,
       regexp_replace(name, '[0-9]+$', '') AS last_event,
       count(*) AS sessions
FROM last_events
GROUP BY ALL
ORDER BY sessions DESC, stage, last_event;
