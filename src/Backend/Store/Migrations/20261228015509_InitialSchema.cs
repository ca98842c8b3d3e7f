/*
 * Creates the first eight tables, for accounts, balances, the coin ledger, sign-in state, saved
 * matches, mail and sessions. Columns name no database type, so the same steps run on SQLite and
 * PostgreSQL: each provider picks its own type and reads only its own annotation for generated
 * ids. No foreign keys are declared, so an account_id is a plain number that the database neither
 * checks nor cascades. Entity Framework runs Up once per database, in migration id order, and Down
 * reverts it.
 */
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Backend.Store.Migrations
{
    /// <inheritdoc />
    public partial class InitialSchema : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Columns here are required and have no database default, so an insert must supply a
            // value for each one except the generated id. The two annotations on id do the same
            // job for different databases: autoincrement on SQLite, an identity column on
            // PostgreSQL.
            migrationBuilder.CreateTable(
                name: "accounts",
                columns: table => new
                {
                    id = table.Column<int>(nullable: false)
                        .Annotation("Sqlite:Autoincrement", true)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    name = table.Column<string>(nullable: false),
                    name_key = table.Column<string>(nullable: false),
                    nick = table.Column<string>(nullable: false),
                    nick_key = table.Column<string>(nullable: false),
                    password_hash = table.Column<string>(nullable: false),
                    email = table.Column<string>(nullable: false),
                    verified = table.Column<bool>(nullable: false),
                    verify_key_hash = table.Column<string>(nullable: false),
                    status = table.Column<int>(nullable: false),
                    ip = table.Column<string>(nullable: false),
                    created_at = table.Column<long>(nullable: false),
                    kills = table.Column<int>(nullable: false),
                    deaths = table.Column<int>(nullable: false),
                    score = table.Column<int>(nullable: false),
                    play_time = table.Column<int>(nullable: false),
                    num_of_app_opened = table.Column<int>(nullable: false),
                    num_of_diamond_recharges = table.Column<int>(nullable: false),
                    num_of_rewar_ads_watched = table.Column<int>(nullable: false),
                    num_of_revive_ads_played = table.Column<int>(nullable: false),
                    num_of_multi_mode_played = table.Column<int>(nullable: false),
                    num_of_single_mode_played = table.Column<int>(nullable: false),
                    num_of_wins = table.Column<int>(nullable: false),
                    num_of_item_purchases = table.Column<int>(nullable: false),
                    num_of_wallet_login = table.Column<int>(nullable: false),
                    wallet_name = table.Column<string>(nullable: false),
                    wallet_id = table.Column<string>(nullable: false),
                    wallet_pwd = table.Column<string>(nullable: false),
                    pkey = table.Column<string>(nullable: false),
                    meta = table.Column<string>(nullable: false),
                    friends = table.Column<string>(nullable: false),
                    purchases = table.Column<string>(nullable: false)
                },
                constraints: table =>
                {
                    // The account_id columns of the other tables hold this id. With no foreign key
                    // behind them, deleting an account leaves its rows there until code removes
                    // them.
                    table.PrimaryKey("PK_accounts", x => x.id);
                });

            // Neither key column is generated: the writer supplies both the account and the
            // currency.
            migrationBuilder.CreateTable(
                name: "coin_balances",
                columns: table => new
                {
                    account_id = table.Column<int>(nullable: false),
                    coin_id = table.Column<int>(nullable: false),
                    balance = table.Column<long>(nullable: false)
                },
                constraints: table =>
                {
                    // The pair is the key, so an account has at most one balance per currency: (7,
                    // 1) and (7, 2) can both exist, but a second (7, 1) is rejected. With
                    // account_id first, the key's index also serves a search for one account's
                    // balances, which needs no separate index.
                    table.PrimaryKey("PK_coin_balances", x => new { x.account_id, x.coin_id });
                });

            // Each row stores the change and its result, so a balance of 100 with a delta of -30
            // is recorded with balance_after 70. The database does not check that sum; the writer
            // has to keep it right.
            migrationBuilder.CreateTable(
                name: "coin_ledger",
                columns: table => new
                {
                    id = table.Column<long>(nullable: false)
                        .Annotation("Sqlite:Autoincrement", true)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    account_id = table.Column<int>(nullable: false),
                    coin_id = table.Column<int>(nullable: false),
                    delta = table.Column<long>(nullable: false),
                    balance_after = table.Column<long>(nullable: false),
                    reason = table.Column<string>(nullable: false),
                    at = table.Column<long>(nullable: false)
                },
                constraints: table =>
                {
                    // A generated key lets the same account and currency appear many times, unlike
                    // in coin_balances.
                    table.PrimaryKey("PK_coin_ledger", x => x.id);
                });

            // locked_until is required, so an unlocked row stores 0 rather than null.
            migrationBuilder.CreateTable(
                name: "login_failures",
                columns: table => new
                {
                    account_id = table.Column<int>(nullable: false),
                    address = table.Column<string>(nullable: false),
                    failures = table.Column<int>(nullable: false),
                    locked_until = table.Column<long>(nullable: false)
                },
                constraints: table =>
                {
                    // Failures are counted per account and address. Account 7 tried from two
                    // addresses has two rows, each with its own count and lock, so a lock on one
                    // address does not by itself lock the other.
                    table.PrimaryKey("PK_login_failures", x => new { x.account_id, x.address });
                });

            // The row only marks that a save took place; the results themselves are not stored
            // here.
            migrationBuilder.CreateTable(
                name: "match_saves",
                columns: table => new
                {
                    account_id = table.Column<int>(nullable: false),
                    match_id = table.Column<string>(nullable: false),
                    saved_at = table.Column<long>(nullable: false)
                },
                constraints: table =>
                {
                    // This key is what stops a double count: a second insert of the same account
                    // and match fails, even when two requests race. Different accounts can still
                    // save the same match.
                    table.PrimaryKey("PK_match_saves", x => new { x.account_id, x.match_id });
                });

            // A row carries recipient, subject and body, so a mail can be sent without reading
            // another table. No column records delivery.
            migrationBuilder.CreateTable(
                name: "outbox",
                columns: table => new
                {
                    id = table.Column<long>(nullable: false)
                        .Annotation("Sqlite:Autoincrement", true)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    to = table.Column<string>(nullable: false),
                    subject = table.Column<string>(nullable: false),
                    body = table.Column<string>(nullable: false),
                    created_at = table.Column<long>(nullable: false)
                },
                constraints: table =>
                {
                    // The generated id lets identical mails wait side by side.
                    table.PrimaryKey("PK_outbox", x => x.id);
                });

            // Only a hash is stored, so checking a key means hashing the given text and comparing
            // it.
            migrationBuilder.CreateTable(
                name: "reset_keys",
                columns: table => new
                {
                    account_id = table.Column<int>(nullable: false),
                    key_hash = table.Column<string>(nullable: false),
                    expires_at = table.Column<long>(nullable: false)
                },
                constraints: table =>
                {
                    // With the account alone as key, an account has at most one reset key; issuing
                    // another must replace the row, as a second insert would fail.
                    table.PrimaryKey("PK_reset_keys", x => x.account_id);
                });

            // account_id is the one nullable column in this migration, because a session exists
            // before a sign-in binds it to an account.
            migrationBuilder.CreateTable(
                name: "sessions",
                columns: table => new
                {
                    sid = table.Column<string>(nullable: false),
                    account_id = table.Column<int>(nullable: true),
                    encrypt_replies = table.Column<bool>(nullable: false),
                    created_at = table.Column<long>(nullable: false),
                    last_seen_at = table.Column<long>(nullable: false)
                },
                constraints: table =>
                {
                    // The key is text supplied by the writer, not generated. One account may be
                    // bound to several sessions.
                    table.PrimaryKey("PK_sessions", x => x.sid);
                });

            // Not unique, so several accounts can share an email and a search by it must expect
            // more than one row.
            migrationBuilder.CreateIndex(
                name: "IX_accounts_email",
                table: "accounts",
                column: "email");

            // Uniqueness sits on the key, not on the name as typed. With upper-cased keys, "Bob"
            // and "BOB" both become "BOB", and the second insert fails.
            migrationBuilder.CreateIndex(
                name: "IX_accounts_name_key",
                table: "accounts",
                column: "name_key",
                unique: true);

            // Nicknames are unique among themselves only: this index does not stop a nickname from
            // equalling another account's name.
            migrationBuilder.CreateIndex(
                name: "IX_accounts_nick_key",
                table: "accounts",
                column: "nick_key",
                unique: true);

            // The ledger's key is its own id, so without this index reading one account's history
            // would scan the whole table.
            migrationBuilder.CreateIndex(
                name: "IX_coin_ledger_account_id",
                table: "coin_ledger",
                column: "account_id");

            // Serves finding the sessions of one account, as the key only helps when the sid is
            // known.
            migrationBuilder.CreateIndex(
                name: "IX_sessions_account_id",
                table: "sessions",
                column: "account_id");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Dropping the tables deletes their rows for good. Indexes go with their table, so
            // they need no steps of their own.
            migrationBuilder.DropTable(
                name: "accounts");

            // The order of these drops is free because no foreign key ties one table to another.
            migrationBuilder.DropTable(
                name: "coin_balances");

            migrationBuilder.DropTable(
                name: "coin_ledger");

            migrationBuilder.DropTable(
                name: "login_failures");

            migrationBuilder.DropTable(
                name: "match_saves");

            migrationBuilder.DropTable(
                name: "outbox");

            migrationBuilder.DropTable(
                name: "reset_keys");

            migrationBuilder.DropTable(
                name: "sessions");
        }
    }
}
