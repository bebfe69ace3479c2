/*
 * The allocator of a Lua state: blocks of up to 256 bytes come from free lists by size, carved from
 * one reserved address range, so the many short-lived objects of scripts (vectors, closures, small
 * tables) are made and freed without the C library's bookkeeping. Larger blocks, and those the
 * state made before it got this allocator, are the C library's: a block is ours exactly when it lies
 * in the range. Freed blocks are kept for reuse until the state is closed, so the memory held is
 * what the state used at most.
 */
#define _DEFAULT_SOURCE
#include <stddef.h>
#include <stdlib.h>
#include <string.h>
#include <sys/mman.h>

#define ZK_EXPORT __attribute__((visibility("default")))

#define ZK_GRAIN 16
#define ZK_CLASSES 16
#define ZK_LARGEST (ZK_GRAIN * ZK_CLASSES)
#define ZK_RESERVE ((size_t)1 << 30)
#define ZK_COMMIT ((size_t)1 << 20)

typedef struct zk_pool {
    char *base;      /* the reserved range, NULL when none could be reserved */
    char *next;      /* the first byte never handed out */
    char *committed; /* the end of the usable part */
    void *free[ZK_CLASSES + 1];
} zk_pool;

static size_t zk_class(size_t size)
{
    return (size + ZK_GRAIN - 1) / ZK_GRAIN;
}

static int zk_owns(const zk_pool *pool, const void *p)
{
    return pool->base != NULL && (const char *)p >= pool->base && (const char *)p < pool->base + ZK_RESERVE;
}

static void *zk_take(zk_pool *pool, size_t size)
{
    size_t c = zk_class(size);
    void *p = pool->free[c];
    if (p != NULL) {
        pool->free[c] = *(void **)p;
        return p;
    }

    size_t bytes = c * ZK_GRAIN;
    if (pool->base == NULL || (size_t)(pool->base + ZK_RESERVE - pool->next) < bytes) {
        return malloc(size);
    }

    if (pool->next + bytes > pool->committed) {
        if (mprotect(pool->committed, ZK_COMMIT, PROT_READ | PROT_WRITE) != 0) {
            return malloc(size);
        }

        pool->committed += ZK_COMMIT;
    }

    p = pool->next;
    pool->next += bytes;
    return p;
}

static void zk_give(zk_pool *pool, void *p, size_t size)
{
    if (!zk_owns(pool, p)) {
        free(p);
        return;
    }

    size_t c = zk_class(size);
    *(void **)p = pool->free[c];
    pool->free[c] = p;
}

/* Moves a block to a new one of nsize bytes; on failure a shrinking block stays where it is. */
static void *zk_move(zk_pool *pool, void *ptr, size_t osize, size_t nsize, void *p)
{
    if (p == NULL) {
        return nsize <= osize ? ptr : NULL;
    }

    memcpy(p, ptr, osize < nsize ? osize : nsize);
    zk_give(pool, ptr, osize);
    return p;
}

/* Lua's allocation function (lua_Alloc), with the pool as its user data. */
ZK_EXPORT void *zk_alloc(void *ud, void *ptr, size_t osize, size_t nsize)
{
    zk_pool *pool = ud;
    if (nsize == 0) {
        if (ptr != NULL) {
            zk_give(pool, ptr, osize);
        }

        return NULL;
    }

    if (ptr == NULL) {
        return nsize <= ZK_LARGEST ? zk_take(pool, nsize) : malloc(nsize);
    }

    if (nsize <= ZK_LARGEST) {
        if (zk_owns(pool, ptr) && zk_class(osize) == zk_class(nsize)) {
            return ptr;
        }

        return zk_move(pool, ptr, osize, nsize, zk_take(pool, nsize));
    }

    if (!zk_owns(pool, ptr)) {
        return realloc(ptr, nsize);
    }

    return zk_move(pool, ptr, osize, nsize, malloc(nsize));
}

/* A pool with its address range reserved; without a range every block is the C library's. */
ZK_EXPORT void *zk_pool_new(void)
{
    zk_pool *pool = calloc(1, sizeof(zk_pool));
    if (pool == NULL) {
        return NULL;
    }

    void *range = mmap(NULL, ZK_RESERVE, PROT_NONE, MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE, -1, 0);
    pool->base = range == MAP_FAILED ? NULL : range;
    pool->next = pool->base;
    pool->committed = pool->base;
    return pool;
}

/* Frees the pool once the state that used it is closed. */
ZK_EXPORT void zk_pool_free(void *ud)
{
    zk_pool *pool = ud;
    if (pool == NULL) {
        return;
    }

    if (pool->base != NULL) {
        munmap(pool->base, ZK_RESERVE);
    }

    free(pool);
}
