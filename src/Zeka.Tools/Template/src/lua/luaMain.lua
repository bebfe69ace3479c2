-- The game's entry. The host requires this module and then calls luaMain's hooks: init once,
-- onUpdate and onCoUpdate every frame, onFixedUpdate every physics step, onLateUpdate after every
-- frame's updates, and (only when played with --dev) onReload after a changed file was loaded again.
local Title = require "title"

luaMain = {}

function luaMain.init(self)
    self.screen = Title.show(Host.SceneObject.FindByName("Canvas"))
end

-- kind is "script" (name: the module), "bundle" (the bundle) or "data" (the file's path).
-- The table of a reloaded module keeps its identity and takes the new functions; this is where
-- the running screen takes what changed.
function luaMain.onReload(self, kind, name)
    Host.EngineLog.Info("reloaded " .. kind .. " " .. name)
    Title.refresh(self.screen)
end

function luaMain.onUpdate(self)
end

function luaMain.onCoUpdate(self)
end

function luaMain.onFixedUpdate(self)
end

function luaMain.onLateUpdate(self)
end
