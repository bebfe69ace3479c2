/*
 * The C function behind every host function that Lua calls. It calls the managed entry and, once
 * that managed frame has returned, raises the error the entry reported: a Lua error is a long jump,
 * and it must never pass over a managed frame.
 *
 * No Lua header is used and nothing is linked: the host hands over the few Lua functions needed,
 * taken from the Lua library it has already loaded.
 */
#include <stddef.h>

#define ZK_EXPORT __attribute__((visibility("default")))

typedef struct lua_State lua_State;
typedef long long lua_Integer;

/* The pseudo-index of upvalue i of the running C function, for a Lua 5.4 built with its stock limits. */
#define ZK_REGISTRY_INDEX (-1000000 - 1000)
#define ZK_UPVALUE(i) (ZK_REGISTRY_INDEX - (i))

/*
 * The managed entry: reads its arguments, pushes its results and returns their count, or pushes an
 * error message and returns -1. It never raises a Lua error itself.
 */
typedef int (*zk_entry)(lua_State *L, lua_Integer key);

/* Filled by the host; its layout must match the host's copy. */
typedef struct zk_lua_api {
    zk_entry entry;
    lua_Integer (*tointegerx)(lua_State *L, int idx, int *isnum);
    void (*where)(lua_State *L, int level);
    void (*rotate)(lua_State *L, int idx, int n);
    void (*concat)(lua_State *L, int n);
    void (*pushlightuserdata)(lua_State *L, void *p);
    int (*error)(lua_State *L);
    const char *(*pushstring)(lua_State *L, const char *s);
    void *fail_marker;
} zk_lua_api;

static zk_lua_api api;

/* Returns 1 when the host's table has this layout, else 0 and keeps nothing. */
ZK_EXPORT int zk_init(const zk_lua_api *from, size_t size)
{
    if (from == NULL || size != sizeof(zk_lua_api) || from->entry == NULL || from->tointegerx == NULL
        || from->where == NULL || from->rotate == NULL || from->concat == NULL
        || from->pushlightuserdata == NULL || from->error == NULL || from->pushstring == NULL) {
        return 0;
    }

    api = *from;
    return 1;
}

/*
 * Upvalue 1: the key of the host function. Upvalue 2: what a failure does. 0 returns the failure
 * marker and the message (for the bridge's own Lua code, which decides how to report it); a level
 * n > 0 raises the message with the position of the function n levels up, as error(msg, n) would
 * from the Lua code that called this function.
 */
ZK_EXPORT int zk_call(lua_State *L)
{
    int n = api.entry(L, api.tointegerx(L, ZK_UPVALUE(1), NULL));
    if (n >= 0) {
        return n;
    }

    int level = (int)api.tointegerx(L, ZK_UPVALUE(2), NULL);
    if (level == 0) {
        api.pushlightuserdata(L, api.fail_marker);
        api.rotate(L, -2, 1);
        return 2;
    }

    api.where(L, level);
    api.rotate(L, -2, 1);
    api.concat(L, 2);
    return api.error(L);
}

/*
 * The count hook that the host sets to stop its scripts: it raises an error at the running line, so
 * that a script stuck in a loop returns to the host. In a hook, level 0 is the running function.
 */
ZK_EXPORT void zk_stop_hook(lua_State *L, void *ar)
{
    (void)ar;
    api.where(L, 0);
    api.pushstring(L, "interrupted: the scripts are stopped");
    api.concat(L, 2);
    api.error(L);
}
