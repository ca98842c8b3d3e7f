/*
 * Adds what the sign-in flows store: a provider on each account, and tables for bans, verified
 * external logins, authorisation codes and remembered sign-ins. It alters the accounts table, so
 * InitialSchema must have run before it. As there, the tables have no foreign keys, and links such
 * as account_id and sid are kept by code alone.
 */
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Backend.Store.Migrations
{
    /// <inheritdoc />
    public partial class SignInFlows : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // The column is required and accounts may already hold rows, so a default is needed to
            // fill them; without it the step would fail on a table with data. Existing accounts
            // get the empty text.
            migrationBuilder.AddColumn<string>(
                name: "provider",
                table: "accounts",
                nullable: false,
                defaultValue: "");

            // A ban can name an account, an address, a device or a mix. The parts are required
            // columns, so an unused one is stored as empty text, not null.
            migrationBuilder.CreateTable(
                name: "bans",
                columns: table => new
                {
                    id = table.Column<int>(nullable: false)
                        .Annotation("Sqlite:Autoincrement", true)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    name_key = table.Column<string>(nullable: false),
                    name = table.Column<string>(nullable: false),
                    ip = table.Column<string>(nullable: false),
                    device_id = table.Column<string>(nullable: false),
                    reason = table.Column<string>(nullable: false),
                    by = table.Column<string>(nullable: false),
                    created_at = table.Column<long>(nullable: false)
                },
                constraints: table =>
                {
                    // Only the id is unique, so the same name or address can be banned more than
                    // once.
                    table.PrimaryKey("PK_bans", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "external_logins",
                columns: table => new
                {
                    sid = table.Column<string>(nullable: false),
                    provider = table.Column<string>(nullable: false),
                    subject = table.Column<string>(nullable: false),
                    email = table.Column<string>(nullable: false),
                    expires_at = table.Column<long>(nullable: false)
                },
                constraints: table =>
                {
                    // One client run holds at most one verified login; a later one for the same
                    // sid has to replace the row.
                    table.PrimaryKey("PK_external_logins", x => x.sid);
                });

            migrationBuilder.CreateTable(
                name: "oauth_grants",
                columns: table => new
                {
                    state_hash = table.Column<string>(nullable: false),
                    code = table.Column<string>(nullable: false),
                    expires_at = table.Column<long>(nullable: false)
                },
                constraints: table =>
                {
                    // The state's hash is the key, so a returning state is hashed and looked up
                    // directly, and a second code cannot be inserted beside the first.
                    table.PrimaryKey("PK_oauth_grants", x => x.state_hash);
                });

            migrationBuilder.CreateTable(
                name: "remember_tokens",
                columns: table => new
                {
                    token_hash = table.Column<string>(nullable: false),
                    account_id = table.Column<int>(nullable: false),
                    expires_at = table.Column<long>(nullable: false)
                },
                constraints: table =>
                {
                    // Keyed by token rather than by account, unlike reset_keys, so one account can
                    // stay remembered on several devices.
                    table.PrimaryKey("PK_remember_tokens", x => x.token_hash);
                });

            // Not unique, so a search by address can return several bans.
            migrationBuilder.CreateIndex(
                name: "IX_bans_ip",
                table: "bans",
                column: "ip");

            // Matches bans by the same normalised form of the name that accounts keep in name_key.
            migrationBuilder.CreateIndex(
                name: "IX_bans_name_key",
                table: "bans",
                column: "name_key");

            // Finds an account's tokens when the token itself is not known, for example to remove
            // them together.
            migrationBuilder.CreateIndex(
                name: "IX_remember_tokens_account_id",
                table: "remember_tokens",
                column: "account_id");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Reverting discards the rows of all four tables, bans included.
            migrationBuilder.DropTable(
                name: "bans");

            migrationBuilder.DropTable(
                name: "external_logins");

            migrationBuilder.DropTable(
                name: "oauth_grants");

            migrationBuilder.DropTable(
                name: "remember_tokens");

            // The accounts themselves stay; only their provider values are lost, and applying Up
            // again fills in empty text, not the old values.
            migrationBuilder.DropColumn(
                name: "provider",
                table: "accounts");
        }
    }
}
