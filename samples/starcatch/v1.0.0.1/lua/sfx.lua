-- sfx: music and sounds through the host's audio manager (bundles music_NAME and sound_NAME),
-- behind the player's two switches.

local sfx = { musicName = nil }

local function audio()
    return Host.CAudioMgr.Instance
end

function sfx.music(name)
    if sfx.musicName == name then
        return
    end
    sfx.musicName = name
    audio():PlayMusic(name, true)
end

function sfx.sound(name)
    audio():PlaySound(name, false, false)
end

function sfx.setMusic(on)
    audio().musicSwitch = on
end

function sfx.setSound(on)
    audio().soundSwitch = on
end

return sfx
