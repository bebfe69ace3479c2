-- bus: the game's events, carried by the host's event manager. Modules talk only through these,
-- so a screen can be added or taken away without the others knowing it.

local bus = {
    SHOW_SCREEN = 1001,      -- name of the screen, then a number for it (the level for "play")
    LANGUAGE_CHANGED = 1002, -- the language code
    SETTINGS_CHANGED = 1003, -- music on, sound on
    PROGRESS_CHANGED = 1004, -- the last level reached
    LEVEL_STARTED = 1101,    -- level
    SCORED = 1102,           -- score, points of the catch, target
    HERO_HIT = 1103,         -- lives left
    LEVEL_WON = 1104,        -- level, score
    LEVEL_LOST = 1105,       -- level, score, why ("time" or "rocks")
    COINS_CHANGED = 1201,    -- the balance, then how many came (negative when spent)
    ACCOUNT_CHANGED = 1202,  -- the account id, or nil once logged out
    AVATAR_CHANGED = 1203,   -- (nothing: read it from the picture store)
}

local function manager()
    return Host.CEventMgr.Instance
end

-- Calls handler(a, b, ...) with the values of each broadcast; returns the id that `off` takes.
function bus.on(key, handler)
    return manager():RegisterEvent(key, function(values)
        values = values or {}
        handler(table.unpack(values, 1, #values))
    end, nil)
end

function bus.off(id)
    if id then manager():RemoveByUniqueId(id) end
end

function bus.emit(key, ...)
    manager():BroadcastEvent(key, false, { ... })
end

return bus
