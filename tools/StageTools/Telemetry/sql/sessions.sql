-- Per session: when it started and ended, the stages played, the interstitials and rewarded ads shown and the
-- ad revenue (US dollars; the paid events give micros). A session is a player's run of events with no gap of
-- more than 30 minutes.
WITH
ordered AS (
    SELECT player, time, name, params, lag(time) OVER (PARTITION BY player ORDER BY time) AS previous
    FROM events
),
numbered AS (
    SELECT *, CAST(sum(CASE WHEN previous IS NULL OR time - previous > INTERVAL 30 MINUTE THEN 1 ELSE 0 END)
                  OVER (PARTITION BY player ORDER BY time ROWS BETWEEN UNBOUNDED PRECEDING AND CURRENT ROW) AS INTEGER) AS session
    FROM ordered
),
paid AS (
    SELECT *, TRY_CAST(regexp_extract(name, '^AdmobPaid_([0-9]+)$', 1) AS INTEGER) AS placement
    FROM numbered
)
SELECT player,
       session,
       min(time) AS started,
       max(time) AS ended,
       count(*) FILTER (WHERE name = 'Home_Btn_TapToPlay_Tap') AS attempts,
       -- Placements 5 to 8 are the interstitials, 12 and 14 the rewarded ads.
       count(*) FILTER (WHERE placement BETWEEN 5 AND 8) AS interstitials,
       count(*) FILTER (WHERE placement IN (12, 14)) AS rewarded,
       round(coalesce(sum(TRY_CAST(json_extract_string(params, '$.value') AS DOUBLE)) FILTER (WHERE placement IS NOT NULL), 0) / 1e6, 6) AS revenue_usd
FROM paid
GROUP BY player, session
ORDER BY player, session;
